/*
 * Checks that the title's characters are drawn as separate glyphs at the places the font
 * measurements give. The test measures the line with the font service, cuts the screenshot into
 * one rectangle per character and turns each into a grid of ink and no ink. It then asks for
 * enough ink in each grid and enough difference between each pair.
 */
using System.Numerics;
using FruitRails.Desktop.Fonts;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Engine.Logging;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.Window;

/// <summary>The Chinese title draws real, distinct glyphs where the layout puts them.</summary>
public sealed class TextWindowTests(ShowcaseRuns runs) : IClassFixture<ShowcaseRuns>
{
    /// <summary>
    /// Cells along each side, so a character becomes 144 samples and the limits below are shares of
    /// that.
    /// </summary>
    private const int Grid = 12;

    [DisplayFact]
    public void Each_Chinese_character_of_the_title_draws_its_own_glyph()
    {
        using var pic = new Picture(runs.Shot(1280, 720));
        using var fonts = FontService.Load(new EngineLog(null));
        string line = ShowcaseScene.ChineseLine;
        float size = ShowcaseScene.ChineseFontSize;
        float width = fonts.MeasureWidth(line, size, bold: true);
        float height = fonts.LineHeight(size);
        // The line is centred on its position and world Y grows upwards, hence half the width to
        // the left and half the height up.
        Vector2 topLeft = ShowcaseScene.ChinesePosition + new Vector2(-width / 2f, height / 2f);

        var cells = new List<bool[]>();
        for (int i = 0; i < 4; i++)
        {
            // Both edges come from widths of growing prefixes, so one character's right edge is
            // the next one's left edge.
            float x0 = topLeft.X + fonts.MeasureWidth(line[..i], size, true);
            float x1 = topLeft.X + fonts.MeasureWidth(line[..(i + 1)], size, true);
            bool[] ink = Sample(pic, new Vector2(x0, topLeft.Y - height), new Vector2(x1, topLeft.Y));
            double share = ink.Count(b => b) / (double)ink.Length;
            Assert.True(share > 0.12, $"character {i} ('{line[i]}') has {share:P0} ink");
            cells.Add(ink);
        }
        for (int a = 0; a < cells.Count; a++)
        {
            for (int b = a + 1; b < cells.Count; b++)
            {
                // Identical placeholder boxes would pass the ink check but give equal grids; more
                // than 144 / 8 = 18 cells must differ.
                int differ = cells[a].Zip(cells[b]).Count(p => p.First != p.Second);
                Assert.True(differ > Grid * Grid / 8, $"characters {a} and {b} look alike ({differ} cells differ): boxes, not glyphs?");
            }
        }
        // the same ribbon where no text is: no ink
        bool[] plain = Sample(pic, new Vector2(2.7f, topLeft.Y - height), new Vector2(3.2f, topLeft.Y));
        Assert.True(plain.Count(b => b) <= 2, "ink where the ribbon has no text");
    }

    /// <summary>White text pixels on a grid over a world rectangle.</summary>
    private static bool[] Sample(Picture pic, Vector2 min, Vector2 max)
    {
        var ink = new bool[Grid * Grid];
        for (int gy = 0; gy < Grid; gy++)
        {
            for (int gx = 0; gx < Grid; gx++)
            {
                // Samples the middle of each cell, with row 0 at the top of the rectangle.
                var world = new Vector2(min.X + ((max.X - min.X) * (gx + 0.5f) / Grid), max.Y - ((max.Y - min.Y) * (gy + 0.5f) / Grid));
                (int r, int g, int b) = pic.AtWorld(world);
                // The darkest channel decides, so a bright but coloured ribbon pixel does not
                // count as white.
                ink[(gy * Grid) + gx] = Math.Min(r, Math.Min(g, b)) > 215;
            }
        }
        return ink;
    }
}
