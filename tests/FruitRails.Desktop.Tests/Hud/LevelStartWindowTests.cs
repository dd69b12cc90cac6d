using System.Globalization;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Config;
using Xunit;
using static FruitRails.Desktop.Tests.Support.LayoutRun;

namespace FruitRails.Desktop.Tests.Hud;

/// <summary>
/// The first seconds of a level in the window (past both rocks), every frame: the goal banner drops and leaves, the goal card
/// and the motion icon rock at twice their size. The HUD's items never cover each other, never reach past the
/// field, and are filled in before the banner shows.
/// </summary>
public sealed class LevelStartWindowTests
{
    private const int Frames = 320;

    [DisplayTheory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(50)]
    public void The_HUD_never_overlaps_itself_or_leaves_the_field_while_a_level_starts(int level)
    {
        Dictionary<int, List<Placed>> frames = Run(level, "1280x720");

        Assert.True(frames.Count >= Frames - 1, $"only {frames.Count} frames were laid out");
        foreach ((int frame, List<Placed> placed) in frames)
        {
            Placed field = placed.Single(p => p.Kind == "field");
            List<Placed> hud = [.. placed.Where(p => p.Kind == "image" && p.Path.StartsWith("Canvas/", StringComparison.Ordinal))];
            foreach (Placed p in hud)
            {
                Assert.True(p.Left >= field.Left - 0.5f && p.Top >= field.Top - 0.5f && p.Right <= field.Right + 0.5f && p.Bottom <= field.Bottom + 0.5f,
                    $"level {level}, frame {frame}: {p.Path} {p.Box} is cut by the field's edge {field.Box}");
            }
            List<(string Item, Placed Box)> items = [.. hud.GroupBy(p => Item(p.Path)).Select(g => (g.Key, Union(g)))];
            for (int i = 0; i < items.Count; i++)
            {
                for (int j = i + 1; j < items.Count; j++)
                {
                    Assert.False(Overlap(items[i].Box, items[j].Box),
                        $"level {level}, frame {frame}: the HUD's {items[i].Item} {items[i].Box.Box} covers its {items[j].Item} {items[j].Box.Box}");
                }
            }
        }
    }

    [DisplayTheory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(50)]
    public void The_HUD_shows_the_level_its_goal_bullets_and_score_while_the_goal_banner_is_up(int level)
    {
        Dictionary<int, List<Placed>> frames = Run(level, "1280x720");

        // the frames where the banner stands inside the field
        List<int> banner = [.. frames.Where(f => f.Value.Any(p => p.Path.EndsWith("tip_panel/banner", StringComparison.Ordinal)
            && p.Top >= f.Value.Single(q => q.Kind == "field").Top)).Select(f => f.Key)];
        Assert.NotEmpty(banner);
        foreach (int frame in banner)
        {
            List<Placed> placed = frames[frame];
            string Text(string path) => placed.SingleOrDefault(p => p.Kind == "text" && p.Path == path)?.Value ?? "";
            Assert.Equal("LEVEL " + level.ToString(CultureInfo.InvariantCulture), Text("Canvas/bt_goal/card/level"));
            Assert.NotEqual("", Text("Canvas/bt_goal/card/goal"));
            Assert.Equal("0", Text("Canvas/bt_right_up/score"));
            Assert.True(Text("Canvas/bt_bullet/count").Length > 0 || placed.Any(p => p.Path == "Canvas/limitless"),
                $"frame {frame}: the bullets box is empty during the goal banner");
        }
    }

    /// <summary>The HUD item a picture belongs to: the canvas's child it sits under (the unlimited sign stands in the bullets box).</summary>
    private static string Item(string path)
    {
        string item = path.Split('/')[1];
        return item == "limitless" ? "bt_bullet" : item;
    }

    private static Placed Union(IEnumerable<Placed> parts) =>
        parts.Aggregate((a, b) => a with { Left = MathF.Min(a.Left, b.Left), Top = MathF.Min(a.Top, b.Top), Right = MathF.Max(a.Right, b.Right), Bottom = MathF.Max(a.Bottom, b.Bottom) });

    private static bool Overlap(Placed a, Placed b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.Left, b.Left) > 0.5f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Top, b.Top) > 0.5f;

    private static Dictionary<int, List<Placed>> Run(int level, string size) =>
        LayoutRun.Of(ConstDef.SCENE_MAIN_EN, level, size, Enumerable.Range(1, Frames));
}
