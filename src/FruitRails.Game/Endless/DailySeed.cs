using System.Globalization;
using System.Text;

namespace FruitRails.Game.Endless;

/// <summary>The seed of a day's daily run: from the UTC date alone, so every player of that day plays the same run.</summary>
public static class DailySeed
{
    public static ulong Of(DateOnly utcDate)
    {
        // FNV-1a of the date's text, then mixed so that neighbouring days differ in every bit
        ulong h = 14695981039346656037UL;
        foreach (byte b in Encoding.ASCII.GetBytes("daily:" + utcDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)))
        {
            h = (h ^ b) * 1099511628211UL;
        }
        h = (h ^ (h >> 30)) * 0xBF58476D1CE4E5B9UL;
        h = (h ^ (h >> 27)) * 0x94D049BB133111EBUL;
        return h ^ (h >> 31);
    }
}
