using FruitRails.Game.Config;
using FruitRails.Game.Scenes;

namespace FruitRails.Desktop.Host;

/// <summary>
/// The device region and platform the first scene chooses the edition from. "--edition", "--region" and
/// "--platform" decide when any is given ("--edition" sets both so that the first scene's rule picks that edition);
/// else the player's stored language; else the locale's language: Chinese (or the region CN) keeps the build's
/// platform (EZivu), any other language, or none, takes the overseas store EAmazon and so the English edition.
/// </summary>
internal sealed record EditionChoice(string Region, PhonePlatform Platform)
{
    public const PhonePlatform DefaultPlatform = PhonePlatform.EZivu;

    public bool English => Region != "CN" && WelcomeEmptyController.IsOverseasStore(Platform);

    /// <summary>The platform word the host is told ("zivu" for EZivu).</summary>
    public string PlatformWord => PlatformIdentity.Word(Platform);

    /// <summary>
    /// The edition a start runs: the options when any is given (a scene's "_en" or "_zh" suffix counts as
    /// "--edition"), else the stored language ("en" or "zh"), else the locale's language; with where it came from, or
    /// the reason the options are refused.
    /// </summary>
    /// <param name="scene">The scene asked for with "--scene"; null for the first scene.</param>
    /// <param name="stored">The player's stored language; null when none.</param>
    /// <param name="locale">The locale in force ("en_US.UTF-8"); null when none is set.</param>
    public static (EditionChoice? Choice, string? Error, string Source) Choose(string? edition, string? region, string? platform,
        string? scene, string? stored, string? locale)
    {
        string localeRegion = LocaleRegion.Of(locale);
        if (OfScene(scene) is { } sceneEdition)
        {
            if (edition is not null && !string.Equals(edition, sceneEdition, StringComparison.OrdinalIgnoreCase))
            {
                return (null, $"--scene {scene} belongs to the edition {sceneEdition}, not {edition}.", "");
            }
            edition ??= region is null && platform is null ? sceneEdition : null;
        }
        if (edition is not null || region is not null || platform is not null)
        {
            (EditionChoice? given, string? error) = Resolve(edition, region, platform, localeRegion);
            return (given, error, "the command line");
        }
        if (stored is not null && Resolve(stored, null, null, localeRegion).Choice is { } kept)
        {
            return (kept, null, "the stored language");
        }
        bool chinese = (locale is not null && LocaleRegion.Language(locale) == "zh") || localeRegion == "CN";
        return (new EditionChoice(localeRegion, chinese ? DefaultPlatform : LanguageChoice.EnglishPlatform), null, $"the locale {locale ?? "(none)"}");
    }

    /// <summary>The edition a scene's name belongs to ("_en" or "_zh" at its end); null for a scene of no edition.</summary>
    public static string? OfScene(string? scene) =>
        scene?.EndsWith("_en", StringComparison.Ordinal) == true ? "en" : scene?.EndsWith("_zh", StringComparison.Ordinal) == true ? "zh" : null;

    /// <summary>The choice, or the reason the options contradict each other or name nothing known.</summary>
    public static (EditionChoice? Choice, string? Error) Resolve(string? edition, string? region, string? platform, string localeRegion)
    {
        ArgumentNullException.ThrowIfNull(localeRegion);
        PhonePlatform? chosenPlatform = null;
        if (platform is not null)
        {
            if (ParsePlatform(platform) is not { } p)
            {
                return (null, $"--platform takes one of {string.Join(", ", Enum.GetNames<PhonePlatform>())}, not '{platform}'.");
            }
            chosenPlatform = p;
        }
        if (region is not null && (region.Length != 2 || !region.All(char.IsAsciiLetter)))
        {
            return (null, $"--region takes a two-letter region code such as US or CN, not '{region}'.");
        }
        string? chosenRegion = region?.ToUpperInvariant();
        EditionChoice choice;
        switch (edition?.ToLowerInvariant())
        {
            case null:
                choice = new EditionChoice(chosenRegion ?? localeRegion, chosenPlatform ?? DefaultPlatform);
                break;
            case "en":
                choice = new EditionChoice(chosenRegion ?? (localeRegion == "CN" ? "US" : localeRegion), chosenPlatform ?? PhonePlatform.EAmazon);
                if (!choice.English)
                {
                    return (null, "--edition en needs a region other than CN and the platform EAmazon or EAptoid.");
                }
                break;
            case "zh":
                choice = new EditionChoice(chosenRegion ?? "CN", chosenPlatform ?? DefaultPlatform);
                if (choice.English)
                {
                    return (null, $"--edition zh needs the region CN or a platform other than {choice.Platform}.");
                }
                break;
            default:
                return (null, $"--edition takes en or zh, not '{edition}'.");
        }
        return (choice, null);
    }

    /// <summary>"EZivu", "Zivu" or "zivu" alike.</summary>
    public static PhonePlatform? ParsePlatform(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (PhonePlatform p in Enum.GetValues<PhonePlatform>())
        {
            string name = p.ToString();
            if (string.Equals(text, name, StringComparison.OrdinalIgnoreCase) || string.Equals(text, name[1..], StringComparison.OrdinalIgnoreCase))
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>
    /// Makes this the build's platform, the runtime's device region and the running edition, so that a scene started
    /// on its own (not through the first scene) runs in it too.
    /// </summary>
    public void Apply(FruitRails.Engine.Runtime runtime)
    {
        PlatformIdentity.Apply(runtime, Platform);
        new DeviceRegion(Region).Apply(runtime);
        WelcomeEmptyController.chooseEdition(Region, Platform);
    }
}
