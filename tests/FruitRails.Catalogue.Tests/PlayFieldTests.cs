/*
 * Runs shipped levels in the real play scene, without a window, and inspects the objects the
 * controller holds. One theory looks at each level just after it is built, for logged errors,
 * missing objects and sprites outside the field. Others let a level run and watch its rails frame
 * by frame, for fruit arriving and for fruits overlapping. The last test has the bot play level 1
 * through to a pass. Level numbers in the test data count from 1, while LevelSession takes an
 * index from 0.
 */
using FruitRails.Catalogue.Bot;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets.LevelEditing;
using FruitRails.Game.Play;
using Xunit;

namespace FruitRails.Catalogue.Tests;

/// <summary>Each shipped level in the real play scene: everything it names exists, and what it shows stays on the field.</summary>
public sealed class PlayFieldTests
{
    /// <summary>
    /// Sprites may reach from -11.69 to 11.69 in x; the same world units as the renderer bounds
    /// they are compared with.
    /// </summary>
    private const float HalfWidth = 11.69f;
    private const float Bottom = -5.4f;
    /// <summary>Above this the HUD owns the field.</summary>
    private const float HudLine = 4.4f;

    public static TheoryData<int> AllLevels => [.. Enumerable.Range(1, 60)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_builds_without_faults_and_stays_inside_the_field_clear_of_the_HUD(int number)
    {
        using var session = new LevelSession(number - 1);
        session.Step(2);
        MainController play = session.Controller;

        Assert.DoesNotContain(session.Host.Log.Captured, l => l.StartsWith("Error", StringComparison.Ordinal));
        // Each list of built objects must be as long as its list in the level data, so an entry
        // that was skipped while building shows up even if nothing was logged.
        Assert.Equal(play.CurrentLevel!.mRailInfoList!.Count, play.mPathObjList.Count);
        Assert.Equal(play.CurrentLevel.mMaskDecorationList!.Count, play.mDecorationImageList.Count);
        var shown = new List<SpriteRenderer>();
        foreach (GameObject go in play.mRailImageList.Concat(play.mDecorationImageList).Concat(play.mSplineList.Select(s => s.GameObject)))
        {
            // Renderers without a sprite or with zero alpha draw nothing, so they may lie outside
            // the field without failing the test.
            shown.AddRange(go.GetComponentsInChildren<SpriteRenderer>().Where(r => r.Sprite is not null && r.Alpha > 0f));
        }
        // every rail but the single-point ones lies on its bed
        int bedded = play.mSplineList.Count(s => s.PointCount > 1);
        // A missing RailBed and one with no pieces both fail the pattern, so either lowers the
        // count.
        Assert.Equal(bedded, play.mSplineList.Count(s => s.GameObject.GetComponent<RailBed>() is { PieceCount: > 0 }));
        foreach (SpriteRenderer r in shown)
        {
            Bounds2D b = r.Bounds;
            Assert.True(b.Min.X >= -HalfWidth && b.Max.X <= HalfWidth && b.Min.Y >= Bottom && b.Max.Y <= HudLine,
                $"level {number}: '{r.GameObject.Name}' covers {b.Min} … {b.Max}");
        }
    }

    /// <summary>
    /// Range takes a start and a count, so this gives levels 41 to 60.
    /// </summary>
    public static TheoryData<int> ChainLevels => [.. Enumerable.Range(41, 20)];

    [Theory]
    [MemberData(nameof(ChainLevels))]
    public void Every_rail_of_a_chain_level_carries_fruit_within_a_minute(int number)
    {
        using var session = new LevelSession(number - 1);
        MainController play = session.Controller;
        var carried = new HashSet<PathObj>();

        // A rail can be empty again by the time another fills, so rails are collected over all
        // frames until each has carried something. The wait ends after 3600 frames at the latest.
        session.Host.Until(() =>
        {
            carried.UnionWith(play.mPathObjList.Where(p => p.mAllObsList.Count > 0));
            return carried.Count == play.mPathObjList.Count;
        }, 60 * 60);

        // The wait's own result is ignored; this assertion decides instead, because on failure it
        // lists the names of the rails that stayed empty.
        Assert.Empty(play.mPathObjList.Where(p => !carried.Contains(p)).Select(p => p.mRailInfo.mName));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(43)]
    [InlineData(50)]
    [InlineData(60)]
    public void Fruits_on_one_rail_never_overlap_while_the_level_runs_and_its_speeds_change(int number)
    {
        using var session = new LevelSession(number - 1);
        MainController play = session.Controller;
        // Two fruits touch at two radii; the factor 0.9 tolerates a tenth of that. With a radius
        // of 0.5, centres may come as near as 0.9.
        float body = 2f * Game.Assets.Templates.FruitTemplates.BodyRadius * 0.9f;

        for (int frame = 0; frame < 40 * 60 && session.Playing; frame++)
        {
            // a slow-down at 10 s and a speed-up at 20 s, as their fruits would
            if (frame == 600)
            {
                play.slowDown();
            }
            else if (frame == 1200)
            {
                play.speedUp();
            }
            session.Step(1);
            foreach (PathObj rail in play.mPathObjList)
            {
                // Only fruits still guided by a spline count. Destroyed ones and those that have
                // left the rail are skipped, as the spacing rule does not cover them.
                List<System.Numerics.Vector3> at = [.. rail.mAllObsList.Where(f => !f.IsDestroyed && f.GetComponent<Engine.Splines.PathController>() is { Spline: not null })
                    .Select(f => f.Transform.Position)];
                for (int i = 0; i < at.Count; i++)
                {
                    // Starting after i compares each pair once and never a fruit with itself: 12
                    // fruits give 66 distances.
                    for (int j = i + 1; j < at.Count; j++)
                    {
                        float d = System.Numerics.Vector2.Distance(new(at[i].X, at[i].Y), new(at[j].X, at[j].Y));
                        Assert.True(d >= body, $"level {number}, frame {frame}: two fruits of rail {rail.mIndex} stand {d:0.00} apart, under a fruit's width {body:0.00}");
                    }
                }
            }
        }
    }

    [Fact]
    public void The_bot_passes_level_1_by_pressing_like_a_player()
    {
        var presses = new List<LevelPlayer.Press>();
        using var session = new LevelSession(0);

        PlayResult result = LevelPlayer.Play(session, new LevelBot(1), presses);

        Assert.True(result.Passed, $"score {result.Score}");
        Assert.True(result.Score >= 100);
        Assert.Equal(result.Presses, presses.Count);
        // The level allows 20 bullets, so the limit leaves room for one press beyond them.
        Assert.True(presses.Count <= 21);
    }
}
