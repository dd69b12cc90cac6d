/*
 * Breaks styled runs into lines and gives each piece of text a rectangle in local units, with y
 * pointing up. Build first has Builder cut the runs into units, place them along lines that start
 * at x = 0, and merge neighbouring pieces. Only then are line widths final, so Build aligns each
 * line in the box and turns line numbers into heights. Spans refer to their run by index, which is
 * how LinkAt gets from a point to a link id.
 */
using System.Numerics;
using System.Text;

namespace FruitRails.Engine.UI;

/// <summary>
/// Lines and placed spans of a label: hard breaks, word wrap at spaces and between wide (CJK) characters, words
/// longer than a line broken by character, then aligned in a box. The front end draws these spans, so what a
/// pointer hits is what is drawn.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(IReadOnlyList<TextRun> runs, TextSpanLayout[] spans, int lineCount, float lineHeight, Vector2 min, Vector2 max)
    {
        Runs = runs;
        Spans = spans;
        LineCount = lineCount;
        LineHeight = lineHeight;
        Min = min;
        Max = max;
    }

    public IReadOnlyList<TextRun> Runs { get; }

    public IReadOnlyList<TextSpanLayout> Spans { get; }

    public int LineCount { get; }

    public float LineHeight { get; }

    /// <summary>Bottom-left of the text block (local units).</summary>
    public Vector2 Min { get; }

    /// <summary>Top-right of the text block (local units).</summary>
    public Vector2 Max { get; }

    public Vector2 Size => Max - Min;

    /// <summary>The link id of the span under a local point, or null.</summary>
    public string? LinkAt(Vector2 local)
    {
        foreach (TextSpanLayout span in Spans)
        {
            if (Runs[span.RunIndex].LinkId is { } id && span.Contains(local))
            {
                return id;
            }
        }
        return null;
    }

    /// <summary>Lays out <paramref name="runs"/>.</summary>
    /// <param name="box">The rectangle to align in (local min and max), or null to centre on the origin.</param>
    /// <param name="wrapWidth">Line width to wrap at, or null for no wrapping.</param>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, float fontSize, TextAlignment alignment,
        (Vector2 Min, Vector2 Max)? box, float? wrapWidth, ITextMeasurer measurer, float lineSpacing = 1f, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(measurer);
        // A wrap width of zero or less counts as no wrapping.
        var lines = new Builder(runs, fontSize, measurer, bold, wrapWidth is > 0 ? wrapWidth : null).Run();
        float lineHeight = measurer.LineHeight(fontSize) * lineSpacing;
        float width = 0;
        foreach (List<Placed> line in lines)
        {
            width = MathF.Max(width, LineWidth(line));
        }
        float height = lines.Count * lineHeight;
        (Vector2 boxMin, Vector2 boxMax) = box ?? (new Vector2(-width, -height) / 2f, new Vector2(width, height) / 2f);

        // Reads the alignment as a cell of a 3 × 3 grid, so the enum values must stay in row
        // order: left, centre, right within top, middle, bottom. Value 5 gives column 2 and row 1,
        // which is middle right.
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        // Top edge of the first line. Text taller than the box is not cut: it runs out at the
        // bottom, at both ends or at the top, depending on the row.
        float top = row switch
        {
            0 => boxMax.Y,
            1 => ((boxMin.Y + boxMax.Y) / 2f) + (height / 2f),
            _ => boxMin.Y + height,
        };
        var spans = new List<TextSpanLayout>();
        float left = float.MaxValue;
        for (int li = 0; li < lines.Count; li++)
        {
            List<Placed> line = lines[li];
            float w = LineWidth(line);
            float x0 = column switch
            {
                0 => boxMin.X,
                1 => ((boxMin.X + boxMax.X) / 2f) - (w / 2f),
                _ => boxMax.X - w,
            };
            left = MathF.Min(left, x0);
            float yTop = top - (li * lineHeight);
            foreach (Placed p in line)
            {
                // Each span is as tall as the full line step, line spacing included, so stacked
                // lines leave no vertical gap between their hit areas.
                spans.Add(new TextSpanLayout(p.Run, p.Text, li, new Vector2(x0 + p.X, yTop - lineHeight), new Vector2(x0 + p.X + p.Width, yTop)));
            }
        }
        if (left == float.MaxValue)
        {
            left = boxMin.X;
        }
        // The widest line also has the smallest start in every column, so the least left edge plus
        // the greatest width encloses all lines.
        return new TextLayout(runs, [.. spans], lines.Count, lineHeight, new Vector2(left, top - height), new Vector2(left + width, top));
    }

    /// <summary>
    /// Pieces are stored from left to right, so the end of the last one is the width of the line.
    /// </summary>
    private static float LineWidth(List<Placed> line) => line.Count == 0 ? 0 : line[^1].X + line[^1].Width;

    /// <summary>
    /// X counts from the start of the line; alignment is added later in Build.
    /// </summary>
    private readonly record struct Placed(int Run, string Text, float X, float Width);

    private enum UnitKind
    {
        Word,
        Space,
        Wide,
        Break,
    }

    /// <summary>A piece that is never split when wrapping (a word, a run of spaces, one wide character).</summary>
    private sealed class Unit(UnitKind kind)
    {
        public UnitKind Kind { get; } = kind;

        /// <summary>
        /// One piece per run, so a word whose style changes midway is still a single unit and does
        /// not break at the tag.
        /// </summary>
        public List<(int Run, StringBuilder Text)> Pieces { get; } = [];

        public void Add(int run, char c)
        {
            if (Pieces.Count == 0 || Pieces[^1].Run != run)
            {
                Pieces.Add((run, new StringBuilder()));
            }
            Pieces[^1].Text.Append(c);
        }
    }

    private sealed class Builder(IReadOnlyList<TextRun> runs, float fontSize, ITextMeasurer measurer, bool bold, float? wrap)
    {
        /// <summary>
        /// Starts with one empty line, so there is a last line to add to from the outset, and a
        /// label without text still counts one line.
        /// </summary>
        private readonly List<List<Placed>> _lines = [[]];
        private float _x;
        /// <summary>
        /// Whether the last line was begun by wrapping and not by a line break in the text.
        /// </summary>
        private bool _wrapped;

        public List<List<Placed>> Run()
        {
            foreach (Unit unit in Units())
            {
                Place(unit);
            }
            TrimTrailingSpaces(_lines[^1]);
            return [.. _lines.Select(Merge)];
        }

        /// <summary>
        /// Groups consecutive characters of one kind, even across runs, while each wide character
        /// stands alone so that a line may break on either side of it. "ab cd" gives word, space,
        /// word; two kanji give two units.
        /// </summary>
        private IEnumerable<Unit> Units()
        {
            Unit? current = null;
            for (int r = 0; r < runs.Count; r++)
            {
                foreach (char c in runs[r].Text)
                {
                    UnitKind kind = c == '\n' ? UnitKind.Break
                        : char.IsWhiteSpace(c) ? UnitKind.Space
                        : ApproximateTextMeasurer.IsWide(c) ? UnitKind.Wide
                        : UnitKind.Word;
                    if (kind == UnitKind.Break)
                    {
                        if (current is not null)
                        {
                            yield return current;
                            current = null;
                        }
                        yield return new Unit(UnitKind.Break);
                        continue;
                    }
                    if (current is null || current.Kind != kind || kind == UnitKind.Wide)
                    {
                        if (current is not null)
                        {
                            yield return current;
                        }
                        current = new Unit(kind);
                    }
                    // A carriage return is dropped here, so "\r\n" acts as a single break and
                    // nothing is measured for the '\r'.
                    if (c != '\r')
                    {
                        current.Add(r, c);
                    }
                }
            }
            if (current is not null)
            {
                yield return current;
            }
        }

        private void Place(Unit unit)
        {
            if (unit.Kind == UnitKind.Break)
            {
                NewLine(wrapped: false);
                return;
            }
            List<Placed> line = _lines[^1];
            // After a hard break the leading spaces stay, which preserves indentation.
            if (unit.Kind == UnitKind.Space && line.Count == 0 && _wrapped)
            {
                return; // a wrapped line does not start with the spaces it was broken at
            }
            float width = 0;
            foreach ((int run, StringBuilder text) in unit.Pieces)
            {
                width += Measure(run, text.ToString());
            }
            // Spaces do not cause a wrap; they may hang over the edge and are trimmed when the
            // line ends. The small tolerance absorbs float rounding. Without the ink test, a unit
            // too wide for any line would leave a blank line above it. With a limit of 3, a pen at
            // 2 and a word of 1.5, the end at 3.5 moves the word down.
            if (unit.Kind != UnitKind.Space && wrap is { } max && _x + width > max + 1e-4f && HasInk(line))
            {
                NewLine(wrapped: true);
            }
            if (unit.Kind == UnitKind.Word && wrap is { } limit && width > limit + 1e-4f)
            {
                PlaceByCharacter(unit, limit);
                return;
            }
            foreach ((int run, StringBuilder text) in unit.Pieces)
            {
                Add(run, text.ToString());
            }
        }

        private void PlaceByCharacter(Unit unit, float limit)
        {
            foreach ((int run, StringBuilder text) in unit.Pieces)
            {
                foreach (char c in text.ToString())
                {
                    string s = c.ToString();
                    // The ink test lets each line take at least one visible character, even when
                    // the limit is narrower than that character.
                    if (_x + Measure(run, s) > limit + 1e-4f && HasInk(_lines[^1]))
                    {
                        NewLine(wrapped: true);
                    }
                    Add(run, s);
                }
            }
        }

        private void Add(int run, string text)
        {
            float w = Measure(run, text);
            _lines[^1].Add(new Placed(run, text, _x, w));
            _x += w;
        }

        /// <summary>
        /// Trims the finished line before opening the next, so hanging spaces do not shift centred
        /// or right-aligned text. The pen and the wrap flag must be reset together with the new
        /// line.
        /// </summary>
        private void NewLine(bool wrapped)
        {
            TrimTrailingSpaces(_lines[^1]);
            _lines.Add([]);
            _x = 0;
            _wrapped = wrapped;
        }

        /// <summary>
        /// Bold can come from the whole label or from the run's own tags.
        /// </summary>
        private float Measure(int run, string text) => measurer.MeasureWidth(text, fontSize, bold || runs[run].Bold);

        private static bool HasInk(List<Placed> line) => line.Exists(p => !string.IsNullOrWhiteSpace(p.Text));

        private static void TrimTrailingSpaces(List<Placed> line)
        {
            while (line.Count > 0 && string.IsNullOrWhiteSpace(line[^1].Text))
            {
                line.RemoveAt(line.Count - 1);
            }
        }

        /// <summary>Neighbouring pieces of one run become one span (measured whole, as the front end draws it).</summary>
        private List<Placed> Merge(List<Placed> line)
        {
            var merged = new List<Placed>(line.Count);
            foreach (Placed p in line)
            {
                if (merged.Count > 0 && merged[^1].Run == p.Run)
                {
                    Placed last = merged[^1];
                    string text = last.Text + p.Text;
                    // Text measured whole may differ in width from the sum of its pieces, so the
                    // width is taken again.
                    merged[^1] = last with { Text = text, Width = Measure(p.Run, text) };
                }
                else
                {
                    // Follows the end of the previous merged span, because remeasuring may have
                    // moved that end away from the X recorded during placement.
                    merged.Add(merged.Count > 0 ? p with { X = merged[^1].X + merged[^1].Width } : p);
                }
            }
            return merged;
        }
    }
}
