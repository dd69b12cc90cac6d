/*
 * Sends key, stick and pointer input to a headless game and reads the result from the scene's
 * FocusNavigator: which object is focused and whether the ring is drawn. The tests cover the
 * selection screen, the paged level grid, a level in play with its pause panel, and the options
 * sliders. Steps that start a page slide are followed by a wait for its end, because the next key
 * and the assertions depend on the page having settled.
 */
using System.Numerics;
using FruitRails.Engine.Input;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Controls;
using FruitRails.Game.Options;
using FruitRails.Game.Progress;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Hud;
using FruitRails.Game.Tests.Scenes;
using Xunit;

namespace FruitRails.Game.Tests.Controls;

/// <summary>Focus with the keyboard or the controller: steps to the nearest control, presses, the ring, paging, sliders.</summary>
public class FocusNavigationTests
{
    [Theory]
    [InlineData("Down", "Left", "Enter")]
    [InlineData(PadButtons.Down, PadButtons.Left, PadButtons.A)]
    [InlineData(PadButtons.StickDown, PadButtons.StickLeft, PadButtons.A)]
    public void On_the_selection_screen_a_step_takes_the_focus_the_next_moves_it_and_a_press_opens_the_grid(string first, string left, string press)
    {
        using var game = new ScenesHost("US");
        game.Load(ConstDef.SCENE_SELECT_EN);
        FocusNavigator focus = FocusNavigator.Of(game.Runtime)!;
        // Nothing is focused on arrival, so the first direction key only takes the focus and the
        // second is the first to move it.
        Assert.Null(focus.Focused);

        game.Host.PressKey(first);
        Assert.Equal("Button_Rank", focus.Focused?.Name);
        Assert.True(focus.RingShown);
        Bounds2D ring = focus.RingBounds!.Value;
        Bounds2D card = focus.Focused!.GetComponent<Graphic>()!.WorldBounds;
        // The bounds are axis-aligned, so holding the two opposite corners means holding the whole
        // card.
        Assert.True(ring.Contains(card.Min) && ring.Contains(card.Max), "the ring goes round the focused card");

        game.Host.PressKey(left);
        Assert.Equal("Button_Level", focus.Focused?.Name);
        game.Host.PressKey(press);
        game.Seconds(0.5f);

        Assert.Equal(ConstDef.SCENE_SELECT_LEVEL_EN, game.Scene);
    }

    [Fact]
    public void The_ring_hides_while_the_mouse_is_used_and_the_focus_stays_for_the_next_key()
    {
        using var game = new ScenesHost("US");
        game.Load(ConstDef.SCENE_SELECT_EN);
        FocusNavigator focus = FocusNavigator.Of(game.Runtime)!;
        game.Host.PressKey("Down");

        game.Runtime.Pointer.Move(new Vector2(20f, 30f));
        game.Host.Step();
        Assert.False(focus.RingShown);

        // One key both brings the ring back and steps on from the kept Button_Rank. Had the focus
        // been dropped, this press would only have taken it anew.
        game.Host.PressKey("Right");
        Assert.True(focus.RingShown);
        Assert.Equal("Button_Limitless", focus.Focused?.Name);
    }

    [Fact]
    public void On_the_grid_the_page_turns_when_the_focus_steps_past_its_edge_and_the_focus_follows_onto_it()
    {
        using var game = new ScenesHost("US");
        game.Load(ConstDef.SCENE_SELECT_LEVEL_EN);
        LevelControllerUI_BigIcon grid = game.Runtime.Find(SelectLevelScene.ControllerName)!.GetComponent<LevelControllerUI_BigIcon>()!;
        FocusNavigator focus = FocusNavigator.Of(game.Runtime)!;
        game.Host.PressKey("Down");
        Assert.Contains(focus.Focused!, grid.Cards);
        // Whole-number division, right only while the pages are equally full: 24 cards on 2 pages
        // would give 12.
        int perPage = grid.Cards.Count / grid.PageCount;
        // inside the page the arrows only step the focus: the grid's own arrow paging stays out of it
        GameObject first = focus.Focused!;
        game.Host.PressKey("Right");
        game.Host.Until(() => !grid.Sliding, 120);
        Assert.NotEqual(first, focus.Focused);
        Assert.Equal(0, grid.ShownPage);

        // Stops as soon as the page turns, so the focus is checked just after crossing. The cap of
        // 8 presses keeps a page that never turns from looping for ever; the assertion below then
        // fails.
        for (int i = 0; i < 8 && grid.ShownPage == 0; i++)
        {
            game.Host.PressKey("Right");
            game.Host.Until(() => !grid.Sliding, 120);
        }
        game.Host.Step(2);

        Assert.Equal(1, grid.ShownPage);
        // IndexOf gives -1 when the focus is not on a card, which the range check rejects. With 12
        // cards a page, the second page is 12 to 23.
        int index = grid.Cards.ToList().IndexOf(focus.Focused!);
        Assert.InRange(index, perPage, (2 * perPage) - 1);
        // back across the edge, the focus comes home to the first page
        for (int i = 0; i < 8 && grid.ShownPage == 1; i++)
        {
            game.Host.PressKey("Left");
            game.Host.Until(() => !grid.Sliding, 120);
        }
        game.Host.Step(2);
        Assert.Equal(0, grid.ShownPage);
        Assert.InRange(grid.Cards.ToList().IndexOf(focus.Focused!), 0, perPage - 1);
    }

    [Fact]
    public void In_play_the_hud_takes_no_focus_and_in_the_pause_panel_every_button_can()
    {
        using ScenesHost game = BackKeyTests.Playing();
        FocusNavigator focus = FocusNavigator.Of(game.Runtime)!;

        game.Host.PressKey("Down");
        Assert.Null(focus.Focused);

        game.Host.PressKey(PadButtons.Start);
        game.Seconds(1.2f);
        game.Host.PressKey("Down");
        Assert.NotNull(focus.Focused);
        // Any control will do as long as it sits somewhere beneath the panel, so the check walks
        // up from the focus instead of naming a button.
        Assert.Contains(game.Runtime.Find(SettingPageFunc.PanelName)!.Transform, Ancestors(focus.Focused!.Transform));
    }

    [Fact]
    public void On_the_options_page_left_and_right_move_a_focused_volume_slider()
    {
        using var game = new ScenesHost("US");
        game.Load(ConstDef.SCENE_SELECT_EN);
        OptionsPage.Open(game.Runtime);
        game.Seconds(1f);
        FocusNavigator focus = FocusNavigator.Of(game.Runtime)!;
        GameOptions options = GameOptions.Of(game.Runtime);
        // Ten presses are meant to be more than the rows need. This relies on the focus staying on
        // the top row once it gets there, not wrapping round.
        for (int i = 0; i < 10; i++)
        {
            game.Host.PressKey("Up");
        }
        Assert.Equal("minus", focus.Focused?.Name);
        // The object's own name does not say which slider it belongs to, so the row is told by its
        // parent.
        Assert.Equal("music_volume", focus.Focused!.Transform.Parent!.GameObject.Name);

        game.Host.PressKey("Left");
        game.Host.PressKey("Left");
        // One Right from 80 gives 90, a step of 10, so two Lefts ending at 80 mean the volume
        // started at 100.
        Assert.Equal(80, options.MusicVolume);
        game.Host.PressKey("Right");
        Assert.Equal(90, options.MusicVolume);
        Assert.Equal("minus", focus.Focused?.Name);

        // down leaves the slider for the row below
        game.Host.PressKey("Down");
        Assert.Equal("effects_volume", focus.Focused!.Transform.Parent!.GameObject.Name);
    }

    /// <summary>
    /// Yields the parents from the nearest up to the root, without the transform itself; a root
    /// yields nothing.
    /// </summary>
    private static IEnumerable<Engine.Scenes.Transform> Ancestors(Engine.Scenes.Transform t)
    {
        for (Engine.Scenes.Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            yield return p;
        }
    }
}
