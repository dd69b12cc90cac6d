using FruitRails.Game.Config;
using FruitRails.Game.Scenes;

namespace FruitRails.Desktop.Host;

/// <summary>
/// The device region and platform the first scene chooses the edition from: the locale's region and the build's
/// platform (EZivu), overridden by "--region" and "--platform"; "--edition" sets both so that the first scene's
/// rule picks that edition.
/// </summary>
internal sealed record EditionChoice(string Region, PhonePlatform Platform)
{
    public const PhonePlatform DefaultPlatform = PhonePlatform.EZivu;

    public bool English => Region != "CN" && WelcomeEmptyController.IsOverseasStore(Platform);

    /// <summary>The platform word the host is told ("zivu" for EZivu).</summary>
    public string PlatformWord => Platform.ToString()[1..].ToLowerInvariant();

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

    /// <summary>Makes this the build's platform and the runtime's device region.</summary>
    public void Apply(FruitRails.Engine.Runtime runtime)
    {
        ConstDef.platformId = Platform;
        ConstDef.ANDROID_PLATFORM = PlatformWord;
        new DeviceRegion(Region).Apply(runtime);
    }
}
