/*
 * Estimates text size from a fixed fraction of the font size per character, so layout needs no
 * font files. MeasureWidth adds up Advance for each UTF-16 unit, then scales the sum by size and
 * weight. Nothing is stored, so callers can share the single Instance.
 */
namespace FruitRails.Engine.UI;

/// <summary>Glyph widths from character classes (wide CJK, narrow punctuation): layout without fonts.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static ApproximateTextMeasurer Instance { get; } = new();

    public float MeasureWidth(string text, float fontSize, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        float em = 0;
        foreach (char c in text)
        {
            em += Advance(c);
        }
        return em * fontSize * (bold ? 1.05f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>Whether a character is full width (CJK ideographs, kana, hangul, full-width forms).</summary>
    public static bool IsWide(char c) =>
        c is (>= '\u1100' and <= '\u115F') or (>= '\u2E80' and <= '\uA4CF') or (>= '\uAC00' and <= '\uD7A3')
            or (>= '\uF900' and <= '\uFAFF') or (>= '\uFE30' and <= '\uFE4F') or (>= '\uFF00' and <= '\uFF60')
            or (>= '\uFFE0' and <= '\uFFE6');

    /// <summary>
    /// The first matching arm wins, so I, M and W take their own widths before the capital range is
    /// tried. "Will" comes to 0.85 + 3 × 0.28 = 1.69 em.
    /// </summary>
    private static float Advance(char c) => c switch
    {
        ' ' => 0.28f,
        '\t' => 1.12f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.28f,
        'm' or 'w' or 'M' or 'W' => 0.85f,
        >= 'A' and <= 'Z' or >= '0' and <= '9' => 0.62f,
        _ when IsWide(c) => 1f,
        _ => 0.52f,
    };
}
