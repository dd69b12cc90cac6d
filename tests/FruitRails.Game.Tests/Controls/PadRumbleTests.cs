/*
 * Sets off a bomb in a running game and takes the rumble requests from the pad, once straight
 * after the blast and once after the level has had time to end. Both must equal the PadRumble
 * settings, or both be null when no controller is connected, rumble is off or motion is reduced.
 */
using FruitRails.Engine.Input;
using FruitRails.Game.Controls;
using FruitRails.Game.Options;
using FruitRails.Game.Tests.Gun;
using Xunit;

namespace FruitRails.Game.Tests.Controls;

/// <summary>The rumble the game asks of the controller: on a bomb's blast and a level's end, never when turned off.</summary>
public class PadRumbleTests
{
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, false, false, false)]
    public void A_bomb_and_the_levels_end_rumble_only_with_a_controller_and_unless_rumble_is_off_or_motion_reduced(bool connected, bool rumbleOff, bool reducedMotion, bool rumbles)
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing());
        GameOptions options = GameOptions.Of(game.Play.Runtime);
        options.Rumble = !rumbleOff;
        options.ReducedMotion = reducedMotion;
        PadInput pad = game.Play.Runtime.Pad;
        pad.SetConnected(connected);
        // Nothing may be waiting beforehand, or it would be mistaken for the blast.
        Assert.Null(pad.TakeRumble());

        game.Controller.handleBomb();
        // Taken before time runs on, so that the blast's request is read apart from the one at the
        // level's end.
        PadInput.Rumble? blast = pad.TakeRumble();
        game.Play.Seconds(4f);
        PadInput.Rumble? end = pad.TakeRumble();

        (float low, float high, float seconds) = PadRumble.Bomb;
        Assert.Equal(rumbles ? new PadInput.Rumble(low, high, seconds) : null, blast);
        (low, high, seconds) = PadRumble.LevelEnd;
        Assert.Equal(rumbles ? new PadInput.Rumble(low, high, seconds) : null, end);
    }
}
