/*
 * Checks that the chosen speed becomes the runtime's time scale and that a level follows it by
 * exactly that factor. TimedLevel stores the speed before play starts. One test then counts frames
 * and compares a fruit's path, the gun's turn and the countdown with values computed from the
 * factor. The other stops time through the settings panel, changes the speed meanwhile, and
 * expects the new scale on resuming and a scale of 1 after leaving the level.
 */
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Gun;
using FruitRails.Game.Options;
using FruitRails.Game.Play;
using FruitRails.Game.Tests.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Options;

/// <summary>The game speed scales a level's clock, its rails and its gun by exactly its factor, and pauses compose with it.</summary>
public class GameSpeedTests
{
    private const float RailSpeed = 1f;
    /// <summary>
    /// One turn in 4 seconds is 90 degrees a second at full speed, the rate the expected angle is
    /// computed from.
    /// </summary>
    private const float TurnSeconds = 4f;

    /// <summary>A minute-long level with one rail and a gun turning a full circle every four seconds.</summary>
    private static PlayHost TimedLevel(int speed)
    {
        LevelInfoDes level = PlayHost.LineLevel(goalScore: 1000, bullets: 20, timeLeft: 60);
        level.mGunInfo = new GunInfo { mPositionInfo = "0_-4", mMotionType = EGunMotionType.EGunRotate_360, mRotateDuration = TurnSeconds };
        PlayHost.LineRail(level, speed: RailSpeed, ctrlCount: 1, onlineCount: 3);
        var play = new PlayHost(LevelFixtures.List(level));
        GameOptions.Of(play.Runtime).GameSpeed = speed;
        return play.Playing();
    }

    [Theory]
    [InlineData(100)]
    [InlineData(85)]
    [InlineData(70)]
    public void The_clock_the_rails_and_the_gun_run_at_exactly_the_chosen_speed(int speed)
    {
        using PlayHost play = TimedLevel(speed);
        float factor = speed / 100f;
        float dt = play.Host.FrameSeconds;
        MainController game = play.Controller;
        Assert.True(play.Host.Until(() => play.Fruits(0).Count > 0, 120));
        PathController fruit = play.Fruits(0)[0].GetComponent<PathController>()!;
        Transform gun = play.Host.Require(ConstDef.NAME_GB_GUN).Transform;

        float distance = fruit.Distance;
        float angle = gun.LocalAngle;
        const int frames = 90;
        play.Step(frames);

        Assert.Equal(factor, play.Runtime.Time.TimeScale);
        // FrameSeconds is the unscaled frame, so the factor is applied by hand. With frames of
        // 1/60 s, speed 85 gives 1 * 0.85 * 90 / 60 = 1.275 units of path.
        Assert.Equal(RailSpeed * factor * frames * dt, fruit.Distance - distance, 3);
        // The angle may pass 360 during the run, so both the measured and the expected turn are
        // brought into one circle before they are compared.
        float turned = Normalize(gun.LocalAngle - angle);
        Assert.Equal(Normalize(360f / TurnSeconds * factor * frames * dt), turned, 1);

        // ten ticks of the level's clock take ten seconds of game time (each up to the frame that ends it)
        int tick = game.mTimeLeft;
        // The clock may be anywhere inside a second here. Waiting for a change starts the count
        // right on a tick.
        Assert.True(play.Host.Until(() => game.mTimeLeft != tick, 200));
        int from = game.mTimeLeft;
        int counted = 0;
        // The cap of 2000 frames ends the loop if the clock stands still; the range check below
        // then fails.
        while (game.mTimeLeft > from - 10 && counted < 2000)
        {
            play.Step();
            counted++;
        }
        float gameSeconds = counted * factor * dt;
        // A tick falls on the first frame that reaches it, so ten ticks may run over by up to ten
        // scaled frames. At speed 85 and 1/60 s that allows about 9.999 to 10.143 seconds.
        Assert.InRange(gameSeconds, 10f - 1e-3f, 10f + (10f * factor * dt) + 1e-3f);
        Assert.Equal(MainController.EPlayState.EPlaying, game.mGameState);
    }

    [Fact]
    public void Pausing_through_the_settings_panel_restores_the_chosen_speed_and_leaving_hands_back_normal_time()
    {
        using PlayHost play = TimedLevel(85);
        Assert.True(play.Host.Until(() => play.Fruits(0).Count > 0, 120));
        Button gear = play.Host.Require("setting_btn").GetComponent<Button>()!;
        gear.Click();
        Assert.True(play.Host.Until(() => play.Runtime.Time.TimeScale == 0f, 180), "the panel never paused the level");
        PathController fruit = play.Fruits(0)[0].GetComponent<PathController>()!;
        float still = fruit.Distance;
        // The host goes on stepping while time stands still, so an unchanged distance shows that
        // the pause holds.
        play.Step(30);
        Assert.Equal(still, fruit.Distance);

        // chosen while paused: the resume takes the new speed
        GameOptions.Of(play.Runtime).GameSpeed = 70;
        play.Host.Require("setting_close_btn").GetComponent<Button>()!.Click();
        Assert.True(play.Host.Until(() => play.Controller.mGameState == MainController.EPlayState.EPlaying, 180));
        play.Step();
        Assert.Equal(0.7f, play.Runtime.Time.TimeScale);

        play.Controller.returnToSelectLevelUI();
        play.Step(2);
        // Without this reset, whatever follows the level would go on at 0.7.
        Assert.Equal(1f, play.Runtime.Time.TimeScale);
    }

    private static float Normalize(float degrees) => GunAim.Normalize360(degrees);
}
