using System.Globalization;
using FruitRails.Engine.UI;

namespace FruitRails.Game.Scenes;

/// <summary>
/// Shortens a score its label cannot hold on one line: 3 significant digits with K, M, B or T, beyond that a power of
/// ten ("4.61e18"), fewer digits while it still does not fit. Texts that are not whole numbers stay as they are.
/// </summary>
public static class CompactScore
{
    private static readonly string[] Suffixes = ["", "K", "M", "B", "T"];

    /// <summary>The score as shown in <paramref name="label"/>: unchanged when it fits the label's width.</summary>
    public static string Fit(string score, Text label)
    {
        ArgumentNullException.ThrowIfNull(score);
        ArgumentNullException.ThrowIfNull(label);
        if (Fits(score, label) || !long.TryParse(score, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            return score;
        }
        string shortest = score;
        for (int digits = 3; digits >= 1; digits--)
        {
            shortest = Format(value, digits);
            if (Fits(shortest, label))
            {
                break;
            }
        }
        return shortest;
    }

    /// <summary><paramref name="value"/> to <paramref name="digits"/> significant digits with a suffix or a power of ten.</summary>
    public static string Format(long value, int digits)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(digits, 1);
        string sign = value < 0 ? "-" : "";
        double magnitude = Math.Abs((double)value);
        int group = 0;
        while (true)
        {
            double scaled = magnitude / Math.Pow(1000, group);
            int decimals = Math.Max(0, digits - (scaled < 10 ? 1 : scaled < 100 ? 2 : 3));
            double rounded = Math.Round(scaled, decimals, MidpointRounding.AwayFromZero);
            if (rounded >= 1000 && group < Suffixes.Length - 1)
            {
                group++;
                continue;
            }
            if (rounded >= 1000)
            {
                string format = "0." + new string('#', digits - 1) + "e0";
                return sign + magnitude.ToString(format, CultureInfo.InvariantCulture);
            }
            string fixedFormat = decimals == 0 ? "0" : "0." + new string('#', decimals);
            return sign + rounded.ToString(fixedFormat, CultureInfo.InvariantCulture) + Suffixes[group];
        }
    }

    // unwrapped labels are drawn at their font size at least, so that is the size the text must fit at
    private static bool Fits(string text, Text label) =>
        label.Rect is not { Size.X: > 0 } rect
        || label.Runtime.UI.TextMeasurer.MeasureWidth(text, label.FontSize, label.Bold) <= rect.Size.X;
}
