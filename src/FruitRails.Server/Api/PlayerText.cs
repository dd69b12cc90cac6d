using System.Globalization;
using System.Text;

namespace FruitRails.Server.Api;

/// <summary>What the server accepts as an id and keeps of a name.</summary>
public static class PlayerText
{
    /// <summary>True when every character of the id is printable: no control, format, separator, private-use, unassigned or lone surrogate code.</summary>
    public static bool IsPrintableId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        for (int i = 0; i < id.Length;)
        {
            if (Rune.DecodeFromUtf16(id.AsSpan(i), out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                return false;
            }
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate)
            {
                return false;
            }
            i += used;
        }
        return true;
    }

    /// <summary>
    /// The name as stored and shown: control characters, line and paragraph separators, bidirectional overrides,
    /// embeddings, isolates and marks, and lone surrogates removed; every other character (CJK, emoji joiners) kept.
    /// </summary>
    public static string CleanName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var sb = new StringBuilder(name.Length);
        for (int i = 0; i < name.Length;)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                i += Math.Max(used, 1);
                continue;
            }
            if (!IsRemovedFromName(rune))
            {
                sb.Append(name, i, used);
            }
            i += used;
        }
        return sb.ToString();
    }

    private static bool IsRemovedFromName(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        || rune.Value is 0x061C or 0x200E or 0x200F or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);
}
