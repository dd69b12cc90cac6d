namespace FruitRails.Desktop.Host;

/// <summary>The device's region as the operating system's locale gives it ("en_US.UTF-8" → "US").</summary>
internal static class LocaleRegion
{
    /// <summary>Taken when the locale names no territory ("C", "POSIX", "C.UTF-8").</summary>
    public const string Fallback = "US";

    /// <summary>The territory of the first locale set among LC_ALL, LC_MESSAGES and LANG, as POSIX ranks them.</summary>
    public static string FromEnvironment(Func<string, string?> environment) => Of(InForce(environment));

    /// <summary>The territory of a locale, or <see cref="Fallback"/> when it names none (or there is no locale).</summary>
    public static string Of(string? locale) => locale is null ? Fallback : Territory(locale) ?? Fallback;

    /// <summary>The first locale set among LC_ALL, LC_MESSAGES and LANG; null when none is.</summary>
    public static string? InForce(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        foreach (string name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = environment(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return value;
            }
        }
        return null;
    }

    /// <summary>"ll_CC[.codeset][@modifier]" → "ll" in lower case; null for "C", "POSIX" and "C.UTF-8", which name no language.</summary>
    public static string? Language(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        string language = locale.Split('.', '@', '_')[0].ToLowerInvariant();
        return language.Length is 2 or 3 && language.All(char.IsAsciiLetter) ? language : null;
    }

    /// <summary>"ll_CC[.codeset][@modifier]" → "CC"; null when there is no two-letter territory.</summary>
    public static string? Territory(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        string core = locale.Split('.', '@')[0];
        int underscore = core.IndexOf('_', StringComparison.Ordinal);
        if (underscore < 0)
        {
            return null;
        }
        string territory = core[(underscore + 1)..];
        return territory.Length == 2 && territory.All(char.IsAsciiLetter) ? territory.ToUpperInvariant() : null;
    }
}
