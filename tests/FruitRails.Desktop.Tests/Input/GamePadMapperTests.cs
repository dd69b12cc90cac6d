/*
 * Feeds hand-built MonoGame controller states through GamePadMapper and checks what reaches the
 * headless runtime's keys, pad and level. Apply brings in one frame's state, the assertions read
 * its pressed and released edges, and only then does host.Step() move to the next frame, since an
 * edge lasts one frame. A test keeps one mapper and one host for all its frames, because an edge
 * is a change from the frame before.
 */
using FruitRails.Desktop.Input;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Input;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Game.Scenes;
using Microsoft.Xna.Framework.Input;
using Xunit;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace FruitRails.Desktop.Tests.Input;

/// <summary>A controller's raw MonoGame state into the game's input: dead zone, buttons, triggers, stick steps, hot-plug.</summary>
public sealed class GamePadMapperTests
{
    /// <summary>
    /// Only the left stick, the buttons, the right trigger and D-pad up can be set; the rest stays
    /// at rest. The D-pad is passed apart from the button flags.
    /// </summary>
    private static GamePadState Pad(float x = 0f, float y = 0f, Buttons buttons = 0, float rightTrigger = 0f, bool dpadUp = false) =>
        new(new GamePadThumbSticks(new XnaVector2(x, y), XnaVector2.Zero), new GamePadTriggers(0f, rightTrigger), new GamePadButtons(buttons),
            new GamePadDPad(dpadUp ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released));

    /// <summary>
    /// The rows fit a dead zone of about 0.24 on the stick's length: 0.62 gives (0.62 - 0.24) / (1
    /// - 0.24) = 0.5. The diagonal is also 0.62 long, so it comes out 0.5 long, or 0.3536 on each
    /// axis.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.15f, -0.15f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.62f, 0f, 0.5f, 0f)]
    // radial: a diagonal keeps its direction and is rescaled along it
    [InlineData(0.4384f, 0.4384f, 0.3536f, 0.3536f)]
    public void The_stick_rests_inside_the_dead_zone_and_grows_from_zero_at_its_edge(float x, float y, float wantX, float wantY)
    {
        System.Numerics.Vector2 stick = GamePadMapper.WithDeadZone(new XnaVector2(x, y));
        Assert.Equal(wantX, stick.X, 2);
        Assert.Equal(wantY, stick.Y, 2);
    }

    [Fact]
    public void Buttons_the_dpad_and_a_trigger_past_half_way_arrive_as_keys_pressed_once_and_released()
    {
        using var host = new HeadlessHost();
        var mapper = new GamePadMapper();
        KeyInput keys = host.Runtime.Keys;

        mapper.Apply(Pad(buttons: Buttons.A | Buttons.Start, rightTrigger: 0.4f, dpadUp: true), host.Runtime);
        Assert.True(keys.WasPressed(PadButtons.A) && keys.WasPressed(PadButtons.Start) && keys.WasPressed(PadButtons.Up));
        Assert.False(keys.IsDown(PadButtons.RightTrigger));
        Assert.Equal(InputDevice.Controller, host.Runtime.Devices.Last);
        host.Step();

        // A is still held, so it is down without a new press, while Start and Up are absent from
        // this state and so released. The trigger's move from 0.4 to 0.6 crosses half way.
        mapper.Apply(Pad(buttons: Buttons.A, rightTrigger: 0.6f), host.Runtime);
        Assert.False(keys.WasPressed(PadButtons.A));
        Assert.True(keys.IsDown(PadButtons.A));
        Assert.True(keys.WasReleased(PadButtons.Start) && keys.WasReleased(PadButtons.Up));
        Assert.True(keys.WasPressed(PadButtons.RightTrigger));
    }

    [Fact]
    public void The_stick_steps_menus_once_per_push_with_room_between_press_and_release()
    {
        using var host = new HeadlessHost();
        var mapper = new GamePadMapper();
        int presses = 0;
        // A single threshold between 0.6 and 0.75 would count three presses here: 0.6 would let go
        // and the second 0.75 would press again.
        foreach (float x in new[] { 0.3f, 0.75f, 0.9f, 0.6f, 0.75f, 0.45f, 0.8f })
        {
            mapper.Apply(Pad(x), host.Runtime);
            presses += host.Runtime.Keys.WasPressed(PadButtons.StickRight) ? 1 : 0;
            host.Step();
        }
        // past the dead zone: in at 0.75, held through 0.6 (still above the release), out at 0.45, in again at 0.8
        Assert.Equal(2, presses);
    }

    [Fact]
    public void A_controller_plugged_in_mid_level_fires_at_once_and_one_pulled_out_pauses_the_level()
    {
        using var host = new HeadlessHost(GameScenes.RegisterAll, new HeadlessOptions { ThrowOnComponentError = false, HttpHandler = new OfflineServer() });
        GameEdition.Of(host.Runtime).Choose(english: true);
        host.LoadScene(ConstDef.SCENE_MAIN_EN);
        MainController Level() => host.Require("GameController").GetComponent<MainController>()!;
        Assert.True(host.Until(() => Level().mGameState == MainController.EPlayState.EPlaying, 900));
        var mapper = new GamePadMapper();
        int bullets = Level().mBulletLeft;

        // The state that first connects the pad already holds A, and that same press must fire,
        // costing one bullet within a single step.
        mapper.Apply(Pad(buttons: Buttons.A), host.Runtime);
        Assert.True(host.Runtime.Pad.JustConnected);
        host.Step();
        Assert.Equal(bullets - 1, Level().mBulletLeft);

        // The default state is a disconnected pad, which must also let go of the A held in the
        // state before.
        mapper.Apply(GamePadState.Default, host.Runtime);
        Assert.True(host.Runtime.Pad.JustDisconnected);
        Assert.False(host.Runtime.Keys.IsDown(PadButtons.A));
        // The pause is checked after 1.2 seconds of steps, not on the frame of the unplugging.
        host.StepSeconds(1.2f);
        Assert.Equal(MainController.EPlayState.EPause, Level().mGameState);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
    }
}
