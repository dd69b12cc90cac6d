/*
 * Escape walks the text one UTF-16 unit at a time and asks IsUnsafe about each, so an emoji, being
 * a surrogate pair, comes out as two escapes.
 */
using System.Globalization;
using System.Text;

namespace FruitRails.Server.Api;

/// <summary>Client-given text made safe for a log line: control, format and separator characters as \uXXXX, cut to a length.</summary>
public static class LogText
{
    public const int MaxLength = 96;

    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }
        var sb = new StringBuilder(Math.Min(text.Length, MaxLength) + 8);
        foreach (char c in text)
        {
            // Tested before each append, so no escape is cut in half: six characters added at 95
            // give 101, and the ellipsis 102. Exactly 96 plain characters get no ellipsis.
            if (sb.Length >= MaxLength)
            {
                sb.Append('…');
                break;
            }
            if (c == '\\' || c == '"' || IsUnsafe(c))
            {
                sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    private static bool IsUnsafe(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
        or UnicodeCategory.OtherNotAssigned;
}
