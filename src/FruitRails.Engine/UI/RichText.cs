/*
 * Turns a label's markup into a flat list of styled runs in a single left-to-right scan. Parse
 * gathers plain characters in a buffer and hands each complete tag to Apply, which updates the
 * open colours, links and bold and italic depths. Before each such change the buffer is flushed
 * into a run, so every run has one style throughout. Value and ParseColor decide whether a tag
 * with an argument is valid; a rejected tag stays in the text.
 */
using System.Text;
using FruitRails.Engine.Rendering;

namespace FruitRails.Engine.UI;

/// <summary>
/// Parses the rich-text tags of labels into runs: <c>&lt;link=id&gt;…&lt;/link&gt;</c>, <c>&lt;color=#hex&gt;…&lt;/color&gt;</c>
/// (or a colour name), <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c>. Tags nest; anything else that looks like a tag is kept as text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black,
        ["white"] = Color.White,
        ["red"] = new(1f, 0f, 0f),
        ["green"] = new(0f, 0.5f, 0f),
        ["blue"] = new(0f, 0f, 1f),
        ["yellow"] = new(1f, 0.92f, 0.016f),
        ["orange"] = new(1f, 0.65f, 0f),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
    };

    /// <summary>The runs of <paramref name="value"/>; with <paramref name="rich"/> false the whole value is one run.</summary>
    public static TextRun[] Parse(string value, bool rich = true)
    {
        ArgumentNullException.ThrowIfNull(value);
        // Without a '<' there can be no tag, so the scan is skipped. An empty value gives no runs
        // at all, not one empty run.
        if (!rich || !value.Contains('<', StringComparison.Ordinal))
        {
            return value.Length == 0 ? [] : [new TextRun(value)];
        }
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var links = new Stack<string>();
        int bold = 0;
        int italic = 0;
        var pending = new StringBuilder();

        // Ends the current run with the style in force now, so it must be called before the style
        // changes. Adjacent tags leave the buffer empty and add no run.
        void Flush()
        {
            if (pending.Length > 0)
            {
                runs.Add(new TextRun(pending.ToString(), colors.Count > 0 ? colors.Peek() : null,
                    links.Count > 0 ? links.Peek() : null, bold > 0, italic > 0));
                pending.Clear();
            }
        }

        int i = 0;
        while (i < value.Length)
        {
            // A '<' with no '>' after it also gives -1, so it is copied as an ordinary character.
            int close = value[i] == '<' ? value.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                pending.Append(value[i]);
                i++;
                continue;
            }
            string tag = value[(i + 1)..close];
            if (!Apply(tag, colors, links, ref bold, ref italic, Flush))
            {
                // Only the '<' is kept and the scan resumes just after it, so a real tag inside
                // the rejected stretch is still found: "<<b>x" gives a plain "<" and then a bold
                // "x".
                pending.Append('<');
                i++;
                continue;
            }
            i = close + 1;
        }
        // Tags left open simply last to the end of the text.
        Flush();
        return [.. runs];
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string value, bool rich = true) => string.Concat(Parse(value, rich).Select(r => r.Text));

    /// <summary>
    /// Returns false, with nothing flushed or changed, when the tag is not understood. Each kind
    /// has its own stack or counter, so "&lt;b&gt;&lt;i&gt;x&lt;/b&gt;y&lt;/i&gt;" works although
    /// the tags cross: x is bold italic, y only italic. A closing tag with nothing open matches no
    /// case and ends up as visible text.
    /// </summary>
    private static bool Apply(string tag, Stack<Color> colors, Stack<string> links, ref int bold, ref int italic, Action flush)
    {
        switch (tag.ToLowerInvariant())
        {
            case "b":
                flush();
                bold++;
                return true;
            case "/b" when bold > 0:
                flush();
                bold--;
                return true;
            case "i":
                flush();
                italic++;
                return true;
            case "/i" when italic > 0:
                flush();
                italic--;
                return true;
            case "/color" when colors.Count > 0:
                flush();
                colors.Pop();
                return true;
            case "/link" when links.Count > 0:
                flush();
                links.Pop();
                return true;
            default:
                break;
        }
        if (Value(tag, "color") is { } colorText && ParseColor(colorText) is { } color)
        {
            flush();
            colors.Push(color);
            return true;
        }
        if (Value(tag, "link") is { } id)
        {
            flush();
            links.Push(id);
            return true;
        }
        return false;
    }

    /// <summary>The value of a "name=value" tag (quotes removed), or null for another tag.</summary>
    private static string? Value(string tag, string name)
    {
        // The length test comes first because it keeps the index of the '=' inside the tag.
        if (tag.Length <= name.Length || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
        {
            return null;
        }
        string v = tag[(name.Length + 1)..].Trim();
        if (v.Length >= 2 && (v[0] is '"' or '\'') && v[^1] == v[0])
        {
            v = v[1..^1];
        }
        return v;
    }

    private static Color? ParseColor(string text)
    {
        if (Named.TryGetValue(text, out Color named))
        {
            return named;
        }
        if (!text.StartsWith('#'))
        {
            return null;
        }
        // A malformed hex colour becomes null, so the tag is shown as text and the exception does
        // not reach the label.
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
