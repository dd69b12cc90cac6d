/*
 * Plays a level with a gun that spins under a rail of fruits and watches the first-play hint: its
 * card, its ring and whether it shows again. Turning builds that level for a given profile and
 * returns once fruits are out; Hint finds the component in the current scene. The profile is the
 * login id in the preferences store, which outlives a scene load within one host, and the second
 * test depends on that.
 */
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Tests.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Hud;

/// <summary>The first-play hint: once per profile, it marks the fruit a press would break now, and "Got it" puts it away for good.</summary>
public class FirstPlayHintTests
{
    [Fact]
    public void A_new_profile_sees_the_hint_whose_ring_marks_the_fruit_in_line_until_it_is_dismissed()
    {
        using PlayHost play = Turning("player_1");
        FirstPlayHint hint = Hint(play);
        Assert.True(hint.Showing);
        Assert.True(play.Runtime.FindIncludingInactive(FirstPlayHint.CardName)!.ActiveInHierarchy);

        // the barrel sweeps past the fruits once a second: the ring comes on, over a fruit in line
        GameObject ring = play.Runtime.FindIncludingInactive(FirstPlayHint.RingName)!;
        Assert.True(play.Host.Until(() => ring.ActiveSelf, 120), "the ring never marked a fruit");
        // Positions are flattened because only the place on the play field counts; depth may
        // differ between ring and fruit.
        Assert.Contains(play.AllFruits(), f => System.Numerics.Vector2.Distance(Flat(f.Transform.Position), Flat(ring.Transform.Position)) < 0.01f);
        // The ring must also go off, which shows that it follows the barrel and does not stay on
        // the last fruit.
        Assert.True(play.Host.Until(() => !ring.ActiveSelf, 120), "the ring never went off between fruits");

        play.Runtime.FindIncludingInactive(FirstPlayHint.DismissName)!.GetComponent<FruitRails.Engine.UI.Button>()!.Click();
        play.Step();

        Assert.False(hint.Showing);
        Assert.False(play.Runtime.FindIncludingInactive(FirstPlayHint.CardName)!.ActiveInHierarchy);
        // Two seconds are two full turns of the gun, enough for the barrel to pass the fruits
        // again, so a ring that was still working would have come on.
        play.Seconds(2f);
        Assert.False(ring.ActiveSelf);
    }

    /// <summary>
    /// The hint is not dismissed here: having been shown once is enough to keep it away at the next
    /// load.
    /// </summary>
    [Fact]
    public void It_shows_once_per_profile()
    {
        using PlayHost play = Turning("player_1");
        Assert.True(Hint(play).Showing);

        play.Host.LoadScene(ConstDef.SCENE_MAIN_EN);
        play.Step();
        play.Playing();
        play.Step(2);
        Assert.False(Hint(play).Showing);

        // The id changes before the scene is loaded, so the new scene starts under the other
        // profile.
        play.Runtime.Preferences.SetString(ConstDef.CFG_LOGIN_USER_ID, "player_2");
        play.Host.LoadScene(ConstDef.SCENE_MAIN_EN);
        play.Step();
        play.Playing();
        play.Step(2);
        Assert.True(Hint(play).Showing);
    }

    /// <summary>
    /// Searched anew on each call, inactive objects included, since a reload builds a new scene and
    /// the hint may be hidden in it.
    /// </summary>
    private static FirstPlayHint Hint(PlayHost play) =>
        play.Runtime.FindIncludingInactive(FirstPlayHint.CanvasName)!.GetComponent<FirstPlayHint>()!;

    private static System.Numerics.Vector2 Flat(System.Numerics.Vector3 v) => new(v.X, v.Y);

    /// <summary>A gun turning once a second under a rail of fruits, played by the given profile.</summary>
    private static PlayHost Turning(string player)
    {
        LevelInfoDes level = PlayHost.LineLevel();
        level.mGunInfo = new GunInfo { mPositionInfo = "0_-3", mMotionType = EGunMotionType.EGunRotate_360, mRotateDuration = 1f };
        PlayHost.LineRail(level, 0.5f, position: "0_1_0", ctrlCount: 2, onlineCount: 8);
        var play = new PlayHost(LevelFixtures.List(level));
        play.Runtime.Preferences.SetString(ConstDef.CFG_LOGIN_USER_ID, player);
        play.Playing();
        // Waits for fruits to come onto the rail, since without them the ring would have nothing
        // to mark.
        Assert.True(play.Host.Until(() => play.Fruits(0).Count >= 2, 600));
        return play;
    }
}
