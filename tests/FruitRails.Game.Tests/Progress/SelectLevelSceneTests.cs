/*
 * Plays the level grid through SelectHost, which loads the real grid scene over a chosen progress
 * record and last-played level. Tests act by clicks, keys, wheel or drags, let the page slide end
 * with Settle, and then compare the container's position, the controller's page numbers, the cards
 * and the stored preferences. Level indices start at 0 and a page holds 12, so index 14 is the
 * third card of page 1. Without a record, only the first level is open.
 */
using System.Numerics;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Game.Tests.Progress;

/// <summary>The level grid as a player meets it: the page it opens on, locks and stars, choosing, and paging.</summary>
public class SelectLevelSceneTests
{
    /// <summary>
    /// The page is the index divided by 12, rounded down: 11 gives 0, 12 gives 1 and 59 gives 4.
    /// The pairs sit on both sides of page borders, where an off-by-one would show.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(11, 0)]
    [InlineData(12, 1)]
    [InlineData(23, 1)]
    [InlineData(30, 2)]
    [InlineData(47, 3)]
    [InlineData(59, 4)]
    public void The_grid_opens_on_the_page_of_the_level_played_last(int focusLevel, int page)
    {
        using var grid = new SelectHost(focusLevel: focusLevel);
        // The grid starts at page 0 and slides to its target, so only a later page has a slide
        // running after the first frame.
        Assert.Equal(page > 0, grid.Controller.Sliding);

        grid.Settle();

        Assert.Equal(SelectLevelScene.ContainerX(page), grid.ContainerX, 3);
        Assert.Equal(page, grid.Controller.mCurrentPartIndex);
        Assert.Equal(page, grid.Controller.ShownPage);
        Assert.Equal(focusLevel, grid.Controller.mCurrentFocusLevel);
        // the page shown is on the board
        Assert.InRange(grid.CardCentre(page * 12).X, -5f, 5f);
        // The button named left leads to the next page and the one named right leads back, so they
        // go dead on the last and the first page respectively.
        Assert.Equal(page < 4, grid.Button(SelectLevelScene.LeftButtonName).Interactable);
        Assert.Equal(page > 0, grid.Button(SelectLevelScene.RightButtonName).Interactable);
    }

    [Theory]
    [InlineData(0, 200, false, 2)]     // exactly twice the star score
    [InlineData(1, 350, false, 3)]     // 3.5 times
    [InlineData(2, 1000, false, 3)]    // never more than three
    [InlineData(3, 99, false, 0)]      // below the star score
    [InlineData(4, 0, false, 0)]       // open, not passed yet
    [InlineData(5, 0, true, 0)]
    [InlineData(59, 0, true, 0)]
    public void Cards_show_locks_numbers_and_stars_from_the_progress_file(int level, int score, bool locked, int stars)
    {
        // Record gives each unit a star score of 100. The loop opens indices 0 to 4, which leaves
        // 5 and 59 as the locked cases.
        UILayoutYamlCfg progress = ProgressFixtures.Record();
        for (int i = 0; i <= 4; i++)
        {
            progress.mLevelUnitList[i].mIsFinished = true;
        }
        progress.mLevelUnitList[level].mUnitGetScore = score;

        using var grid = new SelectHost(progress);

        var card = grid.Card(level);
        Assert.Equal(60, grid.Controller.Cards.Count);
        // An open card must not show the lock sprite either, since the comparison has to equal the
        // expected flag in both directions.
        Assert.Equal(locked, card.Transform.Find("Image")!.GameObject.GetComponent<Image>()!.Sprite == grid.Runtime.Resources.LoadSprite(LevelControllerUI_BigIcon.LockSprite));
        Assert.Equal(locked ? "" : (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            card.Transform.Find("level_number")!.GameObject.GetComponent<Text>()!.Value);
        var star = grid.Runtime.Resources.LoadSprite(LevelControllerUI_BigIcon.StarSprite);
        // Range(2, 3) yields child indices 2, 3 and 4, the three star images; reordering a card's
        // children would break this count.
        Assert.Equal(stars, Enumerable.Range(2, 3).Count(k => card.Transform.GetChild(k).GameObject.GetComponent<Image>()!.Sprite == star));
    }

    [Fact]
    public void A_click_on_an_open_level_stores_it_with_the_page_and_loads_the_play_scene()
    {
        UILayoutYamlCfg progress = ProgressFixtures.Record();
        for (int i = 0; i <= 14; i++)
        {
            progress.mLevelUnitList[i].mIsFinished = true;
        }
        // Level 12 as the last played brings up page 1, so card 14 is on the board to be clicked
        // once the slide has ended.
        using var grid = new SelectHost(progress, focusLevel: 12);
        grid.Settle();

        grid.ClickCard(14);
        grid.Host.Step();

        Assert.Equal(ConstDef.SCENE_MAIN_EN, grid.ActiveScene);
        Assert.Equal(14, grid.Runtime.Preferences.GetInt(ConstDef.CFG_CURRENT_LEVEL, -1));
        // The page is stored beside the level: 14 / 12 gives 1.
        Assert.Equal(1, grid.Runtime.Preferences.GetInt(ConstDef.CFG_CURRENT_LEVEL_PART, -1));
    }

    [Fact]
    public void A_click_on_a_locked_level_shakes_it_and_does_nothing_else()
    {
        // No focus level is passed, so the preference keys checked at the end are absent from the
        // start and can only come from the click.
        using var grid = new SelectHost();
        var card = grid.Card(1).Transform;

        grid.ClickCard(1);
        // Three frames land inside the shake, when the card is tilted; waiting slightly longer
        // than ShakeSeconds must bring it back upright.
        grid.Host.Step(3);

        Assert.NotEqual(0f, card.LocalAngle, 1);
        grid.Host.StepSeconds(LevelControllerUI_BigIcon.ShakeSeconds + 0.1f);
        Assert.Equal(0f, card.LocalAngle, 3);
        Assert.Equal(ConstDef.SCENE_SELECT_LEVEL_EN, grid.ActiveScene);
        Assert.False(grid.Runtime.Preferences.HasKey(ConstDef.CFG_CURRENT_LEVEL));
        Assert.False(grid.Runtime.Preferences.HasKey(ConstDef.CFG_CURRENT_LEVEL_PART));
    }

    /// <summary>
    /// The two ranges do not overlap, so the reduced shake has to be smaller than the normal one
    /// and still visible.
    /// </summary>
    [Theory]
    [InlineData(false, 6f, 15f)]
    [InlineData(true, 0.5f, 4.5f)]
    public void With_reduced_motion_a_locked_level_still_shakes_but_less(bool reduced, float atLeast, float atMost)
    {
        using var grid = new SelectHost();
        FruitRails.Game.Options.GameOptions.Of(grid.Runtime).ReducedMotion = reduced;
        var card = grid.Card(1).Transform;

        grid.ClickCard(1);
        float widest = 0f;
        for (int i = 0; i < 20; i++)
        {
            grid.Host.Step();
            // Folds a tilt to the other side onto the same scale: 350 degrees counts as 10, not as
            // the widest swing.
            float angle = card.LocalAngle > 180f ? 360f - card.LocalAngle : card.LocalAngle;
            widest = MathF.Max(widest, angle);
        }

        Assert.InRange(widest, atLeast, atMost);
    }

    /// <summary>
    /// Returns the forward and back gesture for one way of paging. Forward is the left-named
    /// button, the Right key, a wheel step of -1 or a drag towards the left. An unknown name falls
    /// through to the drag.
    /// </summary>
    private static (Action<SelectHost> Forward, Action<SelectHost> Back) Paging(string way) => way switch
    {
        "arrow buttons" => (g => g.Button(SelectLevelScene.LeftButtonName).Click(), g => g.Button(SelectLevelScene.RightButtonName).Click()),
        "arrow keys" => (g => g.Host.PressKey("Right"), g => g.Host.PressKey("Left")),
        "mouse wheel" => (g => g.Wheel(-1f), g => g.Wheel(1f)),
        _ => (g => g.Drag(new Vector2(1f, 0f), -3f), g => g.Drag(new Vector2(-1f, 0f), 3f)),
    };

    [Theory]
    [InlineData("arrow buttons")]
    [InlineData("arrow keys")]
    [InlineData("mouse wheel")]
    [InlineData("drag")]
    public void Each_way_of_paging_turns_one_page_and_stops_at_the_ends(string way)
    {
        UILayoutYamlCfg progress = ProgressFixtures.Record();
        // Index 5 is opened so that a gesture wrongly taken as a click there would leave the grid,
        // which the last assertion would notice.
        progress.mLevelUnitList[5].mIsFinished = true;
        using var grid = new SelectHost(progress);
        (Action<SelectHost> forward, Action<SelectHost> back) = Paging(way);

        // Already on page 0, so going back must change nothing.
        back(grid);
        grid.Settle();
        Assert.Equal(0, grid.Controller.ShownPage);

        forward(grid);
        grid.Settle();
        Assert.Equal(SelectLevelScene.ContainerX(1), grid.ContainerX, 3);
        Assert.Equal((1, 1), (grid.Controller.mCurrentPartIndex, grid.Controller.ShownPage));

        // From page 1, three of the five turns reach page 4 and the other two must have no effect.
        for (int i = 0; i < 5; i++)
        {
            forward(grid);
            grid.Settle();
        }
        Assert.Equal(SelectLevelScene.ContainerX(4), grid.ContainerX, 3);
        Assert.False(grid.Button(SelectLevelScene.LeftButtonName).Interactable, way);

        back(grid);
        grid.Settle();
        Assert.Equal(3, grid.Controller.mCurrentPartIndex);
        // no paging gesture chose a level on the way
        Assert.Equal(ConstDef.SCENE_SELECT_LEVEL_EN, grid.ActiveScene);
    }

    [Fact]
    public void Two_quick_arrow_clicks_turn_one_page()
    {
        using var grid = new SelectHost();
        Button next = grid.Button(SelectLevelScene.LeftButtonName);

        next.Click();
        // Two frames leave the first slide still running, so the second click arrives in mid-slide
        // and must be dropped, not queued.
        grid.Host.Step(2);
        next.Click();
        grid.Settle();

        Assert.Equal(SelectLevelScene.ContainerX(1), grid.ContainerX, 3);
    }

    [Fact]
    public void A_short_drag_springs_back_and_a_drag_released_over_an_open_level_does_not_choose_it()
    {
        using var grid = new SelectHost();
        Vector2 level1 = grid.CardCentre(0);

        // 0.6 units is too short to turn the page, while the 3 units dragged below are enough.
        grid.Drag(level1, -0.6f);
        grid.Settle();
        Assert.Equal(SelectLevelScene.ContainerX(0), grid.ContainerX, 3);

        grid.Drag(level1, -3f);
        grid.Settle();

        Assert.Equal(1, grid.Controller.ShownPage);
        Assert.Equal(ConstDef.SCENE_SELECT_LEVEL_EN, grid.ActiveScene);
        // The first level is open, so a release taken as a click would have stored it.
        Assert.False(grid.Runtime.Preferences.HasKey(ConstDef.CFG_CURRENT_LEVEL));
    }

    [Fact]
    public void Only_the_page_on_the_board_takes_clicks_and_the_dots_follow_it()
    {
        UILayoutYamlCfg progress = ProgressFixtures.Record();
        // Index 12 is unlocked so that its page being off the board, not a lock, is what stops the
        // click.
        progress.mLevelUnitList[12].mIsFinished = true;
        using var grid = new SelectHost(progress);
        grid.Host.Step();

        // level 13 waits beside the board, faded out; its place takes no click
        Assert.Equal(0f, grid.Card(12).GetComponent<CanvasGroup>()!.Alpha, 3);
        grid.ClickCard(12);
        grid.Host.Step();
        Assert.Equal(ConstDef.SCENE_SELECT_LEVEL_EN, grid.ActiveScene);

        grid.Host.PressKey("Right");
        grid.Settle();
        grid.Host.Step();

        Assert.Equal(1f, grid.Card(12).GetComponent<CanvasGroup>()!.Alpha, 3);
        Image[] dots = [.. grid.Controller.PageDots];
        var lit = grid.Runtime.Resources.LoadSprite(LevelControllerUI_BigIcon.DotOnSprite);
        // One dot is lit, and it is the one for page 1.
        Assert.Equal([1], Enumerable.Range(0, dots.Length).Where(i => dots[i].Sprite == lit));
    }
}
