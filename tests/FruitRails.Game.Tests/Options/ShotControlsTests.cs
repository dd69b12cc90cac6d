/*
 * Finds out which controls fire the gun by counting bullets. Fired uses one control and returns
 * how many bullets it cost, 1 for a shot and 0 for none. The bindings are changed in two ways:
 * directly through GameOptions, and through the options page, which takes the next press as the
 * new binding.
 */
using System.Numerics;
using FruitRails.Engine.Input;
using FruitRails.Engine.UI;
using FruitRails.Game.Options;
using FruitRails.Game.Tests.Gun;
using Xunit;

namespace FruitRails.Game.Tests.Options;

/// <summary>The shot fires on its bound controls only: the left button and Space by default, whatever the player rebinds.</summary>
public class ShotControlsTests
{
    /// <summary>
    /// World position aimed at by each use of a control. A left click here fires, so nothing on the
    /// screen may take the click at this point.
    /// </summary>
    private static readonly Vector2 Field = new(-6f, 2f);

    /// <summary>Bullets fired by one use of <paramref name="control"/>.</summary>
    private static int Fired(GunPlay game, string control)
    {
        int before = game.Controller.mBulletLeft;
        // The left button goes through ClickWorld. Any other control, the other mouse buttons
        // included, is pressed by name after the pointer has moved to the same point.
        if (control == ControlBindings.MouseLeft)
        {
            game.ClickWorld(Field);
        }
        else
        {
            game.Play.Runtime.Pointer.Move(game.Play.Runtime.Camera.WorldToScreen(Field));
            game.Play.Host.PressKey(control);
        }
        // past the recoil, so the next press starts from rest
        game.Play.Step(15);
        return before - game.Controller.mBulletLeft;
    }

    [Theory]
    [InlineData(KeyInput.MouseRight, "Space")]
    [InlineData(KeyInput.MouseMiddle, "Tab")]
    [InlineData("F", "MouseLeft")]
    public void A_rebound_shot_fires_on_its_new_controls_and_no_longer_on_the_old_ones(string first, string second)
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing());
        // Shows first that both defaults fire and an unbound key does not, so the zeros further
        // down mean something.
        Assert.Equal(1, Fired(game, ControlBindings.MouseLeft));
        Assert.Equal(1, Fired(game, "Space"));
        Assert.Equal(0, Fired(game, "G"));

        GameOptions options = GameOptions.Of(game.Play.Runtime);
        options.ShotBinding = first;
        options.ShotBinding2 = second;

        Assert.Equal(1, Fired(game, first));
        Assert.Equal(1, Fired(game, second));
        // Leaves out a default that is bound again. With "F" and "MouseLeft" only Space must be
        // dead; with the right button and "Space" only the left button.
        foreach (string old in new[] { ControlBindings.MouseLeft, "Space" }.Where(o => o != first && o != second))
        {
            Assert.Equal(0, Fired(game, old));
        }
        // the back key never fires
        Assert.Equal(0, Fired(game, KeyInput.Back));
    }

    [Fact]
    public void A_key_fires_wherever_the_pointer_rests_even_over_a_button()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing());
        // A click at this point would go to the settings button; the key has to fire all the same.
        Vector2 gear = game.Play.Host.Require("setting_btn").GetComponent<Graphic>()!.WorldBounds.Center;
        game.Play.Runtime.Pointer.Move(game.Play.Runtime.Camera.WorldToScreen(gear));
        int before = game.Controller.mBulletLeft;

        game.Play.Host.PressKey("Space");
        Assert.Equal(before - 1, game.Controller.mBulletLeft);
    }

    [Fact]
    public void The_page_rebinds_a_control_with_the_next_press_swaps_a_taken_one_and_escape_cancels()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing());
        var host = game.Play.Host;
        OptionsPanel page = OptionsPage.Open(game.Play.Runtime);
        GameOptions options = GameOptions.Of(game.Play.Runtime);

        page.mBinding1!.Button.Click();
        host.Step();
        // Holds 1 while the first control waits for a press, and 0 when none is waiting.
        Assert.Equal(1, page.Capturing);
        host.PressKey("G");
        Assert.Equal(("G", "Space"), (options.ShotBinding, options.ShotBinding2));
        Assert.Equal("G", page.mBinding1.Caption.Value);

        // taking the other control's press gives that control this one's old press
        page.mBinding2!.Button.Click();
        host.Step();
        host.PressKey("G");
        // Before this the pair was G and Space. The second takes G and the first receives Space,
        // so no press is bound twice and neither control is left empty.
        Assert.Equal(("Space", "G"), (options.ShotBinding, options.ShotBinding2));

        page.mBinding1.Button.Click();
        host.Step();
        // Back has two meanings here: while a control waits it only ends the waiting and keeps the
        // binding, and only the next press closes the page.
        host.PressKey(KeyInput.Back);
        Assert.Equal(0, page.Capturing);
        Assert.Equal("Space", options.ShotBinding);
        Assert.False(page.Closing);
        host.PressKey(KeyInput.Back);
        Assert.True(page.Closing);
    }
}
