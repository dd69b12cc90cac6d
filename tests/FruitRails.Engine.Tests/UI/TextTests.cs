/*
 * Checks rich text parsing, line wrapping, alignment and hit testing of text labels. Label builds
 * a canvas with a text of font size 1 in a rectangle centred on its object, and installs
 * GridMeasurer, so that widths are multiples of a half and positions can be worked out by hand.
 * Parsing is tested on RichText alone, while the other tests ask the Text for its layout, its
 * links or whether it contains a point.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.UI;
using Xunit;

namespace FruitRails.Engine.Tests.UI;

public class TextTests
{
    /// <summary>Half an em per narrow character, a whole em per wide one, lines one em apart: layouts by hand.</summary>
    private sealed class GridMeasurer : ITextMeasurer
    {
        /// <summary>
        /// The bold flag is ignored, so a bold run is as wide as a plain one.
        /// </summary>
        public float MeasureWidth(string text, float fontSize, bool bold = false) =>
            text.Sum(c => ApproximateTextMeasurer.IsWide(c) ? 1f : 0.5f) * fontSize;

        public float LineHeight(float fontSize) => fontSize;
    }

    /// <summary>
    /// Replaces the text measurer of the whole host, not just of this label. A test that skips this
    /// helper gets the measurer the host came with.
    /// </summary>
    private static Text Label(HeadlessHost host, string value, Vector2 size, TextAlignment alignment = TextAlignment.UpperLeft)
    {
        host.Runtime.UI.TextMeasurer = new GridMeasurer();
        Canvas canvas = host.Runtime.CreateObject("canvas").AddComponent<Canvas>();
        var go = host.Runtime.CreateObject("label", canvas.Transform);
        go.AddComponent(new UIRect { Size = size });
        return go.AddComponent(new Text { Value = value, FontSize = 1f, Alignment = alignment });
    }

    [Theory]
    [InlineData("plain", "plain|||")]
    [InlineData("a<color=#FF0000>b</color>c", "a||| b|#FF0000|| c|||")]
    [InlineData("<link=http://x/p?a=1>see <color=red>here</color></link>!", "see ||http://x/p?a=1| here|#FF0000|http://x/p?a=1| !|||")]
    [InlineData("<link=\"a b\">q</link>", "q||a b|")]
    [InlineData("<b>big</b> deal", "big|||b  deal|||")]
    [InlineData("1 < 2 <unknown> </color>", "1 < 2 <unknown> </color>|||")]
    [InlineData("<color=#nothex>x</color>", "<color=#nothex>x</color>|||")]
    public void Rich_text_splits_into_runs_by_its_tags(string value, string expected)
    {
        // Writes a run as text|colour|link|b with empty fields for what is absent, and runs are
        // joined by a space. The double space before "deal" is therefore one separator and one
        // space of the text. Tags that are unknown, unopened or have a bad colour stay in the text
        // as written.
        IEnumerable<string> runs = RichText.Parse(value).Select(r => $"{r.Text}|{r.Color?.ToHex()}|{r.LinkId}|{(r.Bold ? "b" : "")}");

        Assert.Equal(expected, string.Join(" ", runs));
    }

    [Theory]
    [InlineData(-1.25f, 0.5f, "terms")]
    [InlineData(-2.6f, 0.5f, null)]
    [InlineData(1f, 0.5f, null)]
    [InlineData(-1.25f, -0.5f, null)]
    [InlineData(-4f, -0.5f, "more")]
    public void The_link_under_a_point_is_the_one_drawn_there_also_when_the_label_moves_and_scales(float x, float y, string? link)
    {
        using var host = new HeadlessHost();
        // from the left edge x = -5, line 1 (y 0..1): "Read " -5..-2.5, "terms" -2.5..0, " and" 0..2; line 2: "more" -5..-3
        Text text = Label(host, "Read <link=terms>terms</link> and\n<link=more>more</link>", new Vector2(10, 2));

        Assert.Equal(link, text.LinkAt(new Vector2(x, y)));

        text.Transform.LocalPosition = new Vector3(3, 2, 0);
        text.Transform.LocalScale = new Vector3(2, 2, 1);
        // The same point of the label after the move and the scaling: (-1.25, 0.5) becomes (0.5,
        // 3) and must still find "terms".
        Assert.Equal(link, text.LinkAt(new Vector2(3 + (2 * x), 2 + (2 * y))));
    }

    [Theory]
    [InlineData("aaa bbb ccc", 4f, "aaa bbb/ccc")]
    [InlineData("aaa   bbb", 2f, "aaa/bbb")]
    [InlineData("你好世界你", 2.5f, "你好/世界/你")]
    [InlineData("abcdefghij", 2f, "abcd/efgh/ij")]
    [InlineData("one\n\ntwo", 10f, "one//two")]
    [InlineData("a<color=red>b c</color>d", 1.2f, "ab/cd")]
    public void Lines_wrap_at_spaces_between_wide_characters_and_inside_words_too_long_for_a_line(string value, float width, string expected)
    {
        using var host = new HeadlessHost();
        Text text = Label(host, value, new Vector2(width, 5));

        TextLayout layout = text.Layout();
        // Joins the spans of a line, since a colour change splits it into several. A line without
        // spans gives an empty string, which is how the blank line in "one//two" shows. At width
        // 1.2 two narrow characters fit, so "ab" stays together across the colour tag.
        IEnumerable<string> lines = Enumerable.Range(0, layout.LineCount)
            .Select(i => string.Concat(layout.Spans.Where(s => s.Line == i).Select(s => s.Text)));

        Assert.Equal(expected, string.Join("/", lines));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, -5f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, -0.5f, -0.5f)]
    [InlineData(TextAlignment.LowerRight, 4f, -1f)]
    [InlineData(TextAlignment.UpperRight, 4f, 0f)]
    [InlineData(TextAlignment.LowerLeft, -5f, -1f)]
    public void Alignment_places_the_block_in_its_rectangle(TextAlignment alignment, float minX, float minY)
    {
        using var host = new HeadlessHost();
        Text text = Label(host, "ab", new Vector2(10, 2), alignment);

        TextSpanLayout span = Assert.Single(text.Layout().Spans);

        // The text is 1 wide and 1 high in a rectangle from (-5, -1) to (5, 1). UpperLeft thus
        // starts at (-5, 0) and LowerRight at (4, -1).
        Assert.Equal(new Vector2(minX, minY), span.Min);
        Assert.Equal(new Vector2(minX + 1, minY + 1), span.Max);
    }

    [Fact]
    public void A_label_without_a_rectangle_is_hit_on_its_text_centred_on_its_object()
    {
        using var host = new HeadlessHost();
        Canvas canvas = host.Runtime.CreateObject("canvas").AddComponent<Canvas>();
        // Built without Label, so there is neither a UIRect nor the grid measurer. The two points
        // below leave room for the measured width: half of it must lie between 0.9 and 1.6.
        Text text = host.Runtime.CreateObject("score", canvas.Transform).AddComponent(new Text { Value = "1234", FontSize = 1f });

        Assert.True(text.ContainsWorld(new Vector2(0.9f, 0.3f)));
        Assert.False(text.ContainsWorld(new Vector2(1.6f, 0f)));
        Assert.Same(text, Assert.Single(host.Runtime.UI.RaycastAllWorld(Vector2.Zero)));
    }
}
