/*
 * Drives levels through PlayHost frame by frame and measures the feedback they give: turning
 * fruits, a shaken camera, a flashing score box, a growing overflow warning and scaled volumes.
 * FixedFruits and Overflowing build the levels and start play, and each test then triggers its
 * effect, by a hit, a level end or a full pile. Because the effects are short, the tests keep the
 * largest value seen over many steps, or wait for a state, instead of trusting a single frame. The
 * volume test puts a RecordingAudio in place of the audio device and reads what reached each
 * source.
 */
using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Options;
using FruitRails.Game.Play;
using FruitRails.Game.Tests.Hud;
using FruitRails.Game.Tests.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Options;

/// <summary>Feedback and motion: fruit shakes, the bomb's screen shake, the score flash, the overflow warning and the volumes.</summary>
public class FeelTests
{
    /// <summary>A level with a fixed apple and a fixed bomb beside the gun, and a rail of fruits.</summary>
    private static PlayHost FixedFruits(bool reducedMotion)
    {
        LevelInfoDes level = PlayHost.LineLevel(goalScore: 1000, bullets: 20);
        level.mGunInfo = new GunInfo { mPositionInfo = "0_-4", mRotationInfo = "90", mMotionType = EGunMotionType.EAutoShot };
        PlayHost.LineRail(level, speed: 2f, ctrlCount: 1, fragmentLength: 6, position: "0_2_0");
        // The number at the end of the picture name becomes the fruit's category: FixedFruit finds
        // obs_fr_1 again as category 1 and obs_fr_7 as category 7.
        level.mMaskDecorationList!.Add(new MaskDecorationInfo("fixed_apple", ConstDef.TAG_CLONE_FRUIT_H, ConstDef.LAYER_FRUIT, "obs_fr_1",
            "-3_-1_0", "", "", "", "", EFlagType.ENull));
        level.mMaskDecorationList.Add(new MaskDecorationInfo("fixed_bomb", ConstDef.TAG_CLONE_FRUIT_H, ConstDef.LAYER_FRUIT, "obs_fr_7",
            "3_-1_0", "", "", "", "", EFlagType.ENull));
        var play = new PlayHost(LevelFixtures.List(level));
        // Set between building the host and Playing(), so the level already starts with the option
        // in force.
        GameOptions.Of(play.Runtime).ReducedMotion = reducedMotion;
        return play.Playing();
    }

    /// <summary>
    /// A rail moves its fruits with a PathController, so its absence picks out the fixed fruit even
    /// while the rail holds others of the same category. First throws when there is no match, which
    /// stops the test here.
    /// </summary>
    private static GameObject FixedFruit(PlayHost play, int category) =>
        play.AllFruits().First(f => f.mCategoryId == category && f.mRailIndex == 0 && f.GetComponent<Engine.Splines.PathController>() is null).GameObject;

    /// <summary>
    /// The two inputs demand opposite results from the same run: each Assert.Equal(reduced, ...)
    /// wants stillness for true and movement for false.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fruits_shake_and_a_bomb_shakes_the_view_briefly_unless_motion_is_reduced(bool reduced)
    {
        using PlayHost play = FixedFruits(reduced);
        Transform apple = FixedFruit(play, 1).Transform;
        float largestTurn = 0f;
        // The shake comes and goes, so the largest turn over 240 frames is kept; the angle on the
        // last frame alone could be 0 in both cases.
        for (int i = 0; i < 240; i++)
        {
            play.Step();
            largestTurn = MathF.Max(largestTurn, MathF.Abs(GunAngle(apple.LocalAngle)));
        }
        Assert.Equal(reduced, largestTurn < 0.01f);

        // The resting centre is read before the hit, because every later shift is measured from it
        // and the view must return to it exactly.
        Vector2 rest = play.Runtime.Camera.Center;
        play.Hit(FixedFruit(play, 7));
        float largestShift = 0f;
        for (int i = 0; i < 30; i++)
        {
            play.Step();
            largestShift = MathF.Max(largestShift, Vector2.Distance(rest, play.Runtime.Camera.Center));
        }
        Assert.Equal(reduced, largestShift == 0f);
        // The bound holds for the distance over both axes, with 30 percent of headroom above the
        // nominal amplitude. With reduced motion the shift is 0 and passes as well.
        Assert.True(largestShift <= ScreenShake.BombAmplitude * 1.3f, $"a small shake, not {largestShift}");
        // back exactly where it was, well before the level is decided
        Assert.Equal(rest, play.Runtime.Camera.Center);
    }

    [Fact]
    public void Reduced_motion_opens_a_result_page_without_its_spin_in_about_the_same_time()
    {
        using PlayHost play = FixedFruits(reducedMotion: true);
        Transform page = play.Host.Require("PanelCanvas").Transform.Find(ConstDef.UI_PASS_PAGE)!;
        // A score of 2000 against the goal of 1000 makes levelOver() count as a pass, so it is the
        // pass page that opens.
        play.Controller.mGotScore = 2000;
        play.Controller.levelOver();
        float largestTurn = 0f;
        for (int i = 0; i < 50; i++)
        {
            play.Step();
            largestTurn = MathF.Max(largestTurn, MathF.Abs(GunAngle(page.LocalAngle)));
        }
        // The turn must be exactly 0 on all 50 frames, while scale and height are read only at the
        // end, when the page has to be in place at full size.
        Assert.Equal(0f, largestTurn);
        Assert.Equal(Vector3.One, page.LocalScale);
        Assert.Equal(0f, page.Position.Y, 3);
    }

    [Fact]
    public void A_rising_score_flashes_its_box_briefly()
    {
        using PlayHost play = HudDisplayTests.Level();
        ScoreFlash flash = play.Host.Require("bt_right_up").GetComponent<ScoreFlash>()!;
        Image glow = flash.mGlow!;
        // The rail is empty at first, so the test waits for a fruit it can hit.
        Assert.True(play.Host.Until(() => play.Fruits(0).Count > 0, 300));
        play.Hit(play.Fruits(0)[0]);
        // The hit alone does not start the flash: it is still off right after the hit and has to
        // begin within the next 200 steps.
        Assert.False(flash.Flashing);

        Assert.True(play.Host.Until(() => flash.Flashing, 200), "the score never flashed");
        Assert.True(glow.Alpha > 0.5f);
        // The extra 0.05 seconds carry the clock past the end of the flash, so that a frame on the
        // boundary does not decide the result.
        play.Seconds(ScoreFlash.Seconds + 0.05f);
        Assert.False(flash.Flashing);
        Assert.Equal(0f, glow.Alpha);
    }

    /// <summary>A rail drops its fruits into a cup; the level fails when the pile reaches the height of the gate beside it.</summary>
    private static PlayHost Overflowing()
    {
        LevelInfoDes level = PlayHost.LineLevel(goalScore: 1000, bullets: 20);
        level.mGunInfo = new GunInfo { mPositionInfo = "-8_-4", mRotationInfo = "90", mMotionType = EGunMotionType.EAutoShot };
        RailInfo rail = PlayHost.LineRail(level, speed: 1.5f, ctrlCount: 3, onlineCount: 20, position: "0_1_0", endType: ERailEndType.EDerail);
        rail.mLayerId = ConstDef.LAYER_FRUIT_H;
        // This name ties the rail to its gate, so it must match the name of the gate decoration
        // added below.
        rail.mFailFlagName = "gate_1_1";
        level.mMaskDecorationList!.Add(new MaskDecorationInfo("cup_1_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_DECORATION, "cup",
            "5_-3_0", "", "", "", "", EFlagType.ENull));
        level.mMaskDecorationList.Add(new MaskDecorationInfo("gate_1_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_DECORATION, "gate",
            "6.6_-2_0", "", "", "", "", EFlagType.ENull));
        return new PlayHost(LevelFixtures.List(level)).Playing();
    }

    [Fact]
    public void The_overflow_warning_pulses_faster_as_the_pile_nears_the_gate_and_goes_when_the_level_ends()
    {
        using PlayHost play = Overflowing();
        OverflowDangerCue cue = play.Controller.GetComponent<OverflowDangerCue>()!;
        Assert.Equal(0f, cue.Closeness(0));
        Assert.Null(play.Host.Find("overflow_warning"));

        var seen = new List<float>();
        // The condition also does the recording: each check stores one sample of the closeness,
        // until the level stops or 3600 steps have passed.
        Assert.True(play.Host.Until(() =>
        {
            seen.Add(cue.Closeness(0));
            return play.Controller.mGameState == MainController.EPlayState.EStop;
        }, 3600), "the pile never overflowed");

        // Skips the samples from before the pile nears the gate. The value called last is the
        // maximum, not the final sample. With a first of 0.06 it must pass 0.8; with a first of
        // 0.7 it would have to pass 0.9.
        float first = seen.First(c => c > 0.05f);
        float last = seen.Max();
        Assert.True(last > first + 0.2f && last > 0.8f, $"the warning grew from {first} to {last} only");
        Assert.True(OverflowDangerCue.PulseRate(last) > OverflowDangerCue.PulseRate(first));
        Assert.True(OverflowDangerCue.PulseRate(1f) <= 3f, "no more than three flashes a second");
        // The loop ends as soon as the state is EStop; the warning object gets one more step to
        // disappear.
        play.Step();
        Assert.Null(play.Host.Find("overflow_warning"));
    }

    [Fact]
    public void The_volumes_scale_music_and_effects_and_the_music_follows_a_change_at_once()
    {
        var audio = new RecordingAudio();
        LevelInfoDes level = PlayHost.LineLevel();
        level.mGunInfo = new GunInfo { mPositionInfo = "0_-4", mRotationInfo = "90", mMotionType = EGunMotionType.EAutoShot };
        using var play = new PlayHost(LevelFixtures.List(level));
        // Swapped in before the level starts, so that its sources get their voices from this
        // device; Of throws for a source without one.
        play.Runtime.Audio = audio;
        GameOptions options = GameOptions.Of(play.Runtime);
        options.MusicVolume = 30;
        options.EffectsVolume = 40;
        play.Playing();
        AudioUtility sound = play.Host.Require("GameController").GetComponent<AudioUtility>()!;

        sound.playShotSound();
        sound.playHitWoodSound();
        // Music and effects are scaled in different places. Music at 30 becomes the source's own
        // volume, 0.3. The shot source keeps ShotVolume, and the effects volume of 40 arrives as
        // the scale of each one-shot, 0.4.
        Assert.Equal(0.3f, audio.Of(sound.mBgmPlayer!).Volume, 4);
        Assert.Equal(AudioUtility.ShotVolume, audio.Of(sound.mShotPlayer!).Volume, 4);
        Assert.Equal(0.4f, audio.Of(sound.mShotPlayer!).OneShotScales[^1], 4);
        Assert.Equal(0.4f, audio.Of(sound.mHitPlayer!).OneShotScales[^1], 4);

        // Neither a step nor a new play call comes before the check, so the assignment itself has
        // to reach the playing source.
        options.MusicVolume = 80;
        Assert.Equal(0.8f, audio.Of(sound.mBgmPlayer!).Volume, 4);
    }

    /// <summary>
    /// Folds an angle around zero, so that a small turn backwards, held as 359 degrees, counts as 1
    /// and not as 359.
    /// </summary>
    private static float GunAngle(float degrees) => Game.Gun.GunAim.Normalize180(degrees);
}
