using System.Globalization;

namespace FruitRails.Game.Account;

/// <summary>
/// The per-level detail strings: decimal entries joined by "_". Reading is lenient (missing or unreadable entries
/// count as 0); writing always gives exactly <see cref="UserInfoConfig.LevelCount"/> entries.
/// </summary>
public static class DetailString
{
    public const char Separator = '_';

    /// <summary>"0" followed by 59 times "_0".</summary>
    public static readonly string Zeros = Join(new long[UserInfoConfig.LevelCount]);

    /// <summary>Exactly 60 values: entries beyond the text are 0, and so is an entry that is not a decimal integer.</summary>
    public static long[] Read(string? text)
    {
        var values = new long[UserInfoConfig.LevelCount];
        if (string.IsNullOrEmpty(text))
        {
            return values;
        }
        string[] entries = text.Split(Separator);
        for (int i = 0; i < values.Length && i < entries.Length; i++)
        {
            values[i] = TryEntry(entries[i], out long v) ? v : 0;
        }
        return values;
    }

    /// <summary>True when the text has at least 60 entries and each of the first 60 is a decimal integer.</summary>
    public static bool IsComplete(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        string[] entries = text.Split(Separator);
        return entries.Length >= UserInfoConfig.LevelCount && entries.Take(UserInfoConfig.LevelCount).All(e => TryEntry(e, out _));
    }

    /// <summary>Exactly 60 entries: missing ones written as 0, any beyond the 60th left out.</summary>
    public static string Join(IReadOnlyList<long> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var entries = new string[UserInfoConfig.LevelCount];
        for (int i = 0; i < entries.Length; i++)
        {
            entries[i] = (i < values.Count ? values[i] : 0).ToString(CultureInfo.InvariantCulture);
        }
        return string.Join(Separator, entries);
    }

    private static bool TryEntry(string entry, out long value) =>
        long.TryParse(entry, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
