/*
 * Checks the audio of the play scene from two sides. The first tests run levels and look at
 * AudioUtility's players while the music and effects switches change in the preferences store; one
 * test does so across two hosts that share a data folder, to prove the switches are saved. The
 * last theory needs no scene: it reads the samples of each named clip and checks level, length and
 * quiet ends. Host starts a scene, and Audio steps it until the level plays before handing out its
 * AudioUtility.
 */
using FruitRails.Engine.Audio;
using FruitRails.Engine.Hosting;
using FruitRails.Game.Assets;
using FruitRails.Game.Assets.Sound;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Play;
using FruitRails.Testing.Fixtures;
using FruitRails.Testing.Play;
using Xunit;

namespace FruitRails.Game.Tests.Hud;

/// <summary>Music and effects under the two switches of the preferences store, and the clips themselves.</summary>
public class HudAudioTests
{
    [Fact]
    public void The_two_switches_silence_music_and_effects_and_are_remembered_across_runs()
    {
        // A folder with a random name keeps parallel or repeated runs from reading each other's
        // saved switches.
        string data = Path.Combine(Path.GetTempPath(), "fruitrails-audio-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(data, "assets");
        Directory.CreateDirectory(assets);
        // The level file has to be there before a host starts, because the scene loads its levels
        // from this folder.
        LevelFixtures.WriteLevelFile(assets, LevelFixtures.List(PlayHost.LineLevel()));
        try
        {
            // The block disposes the first host before the second one opens the same folder, so
            // the second can only know the switches from what was stored.
            using (HeadlessHost first = Host(data, assets))
            {
                AudioUtility audio = Audio(first);
                Assert.True(audio.mBgmPlayer!.IsPlaying, "music plays on level start with the switch absent");
                audio.playShotSound();
                Assert.True(audio.mShotPlayer!.IsPlaying);

                first.Runtime.Preferences.SetInt(ConstDef.SWITCH_BGM, 0);
                first.Runtime.Preferences.SetInt(ConstDef.SWITCH_SOUND_EFFECT, 0);
            }

            using HeadlessHost second = Host(data, assets);
            AudioUtility again = Audio(second);
            // Checked before any play call, so it shows that the level start itself respects the
            // stored switch.
            Assert.False(again.mBgmPlayer!.IsPlaying, "a new level starts in silence with the music switch off");
            again.playShotSound();
            again.playExplodeSound();
            again.playHitWoodSound();
            Assert.False(again.mShotPlayer!.IsPlaying);
            Assert.False(again.mHitPlayer!.IsPlaying);

            // on exactly when 1: any other value is off
            second.Runtime.Preferences.SetInt(ConstDef.SWITCH_BGM, 2);
            again.playBGMSound();
            Assert.False(again.mBgmPlayer.IsPlaying);
            // A changed switch is read at the next play call; setting it does not start the music
            // by itself.
            second.Runtime.Preferences.SetInt(ConstDef.SWITCH_BGM, 1);
            again.playBGMSound();
            Assert.True(again.mBgmPlayer.IsPlaying);

            // passing with effects off stops the music and every effect and plays no jingle
            again.playSuccessSound();
            Assert.False(again.mBgmPlayer.IsPlaying);
            Assert.False(again.mOverPlayer!.IsPlaying);
            // The effects switch also governs the closing jingles: off, the success call left this
            // player silent; on, the fail call starts it.
            second.Runtime.Preferences.SetInt(ConstDef.SWITCH_SOUND_EFFECT, 1);
            again.playFailSound();
            Assert.True(again.mOverPlayer.IsPlaying);
        }
        finally
        {
            // The second host is disposed on leaving the try block, before this runs, so it no
            // longer uses the folder.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Pause_and_resume_keep_the_place_and_a_new_start_begins_again()
    {
        using PlayHost play = HudDisplayTests.Level(rail: false);
        AudioUtility audio = play.Runtime.Find("GameController")!.GetComponent<AudioUtility>()!;
        // One second of music gives a position that tells resuming (above 0.9) from starting over
        // (below 0.1).
        play.Seconds(1f);

        audio.pauseBGM();
        Assert.False(audio.mBgmPlayer!.IsPlaying);
        audio.resumeBGM();
        Assert.True(audio.mBgmPlayer.IsPlaying);
        Assert.True(audio.mBgmPlayer.Time > 0.9f);
        audio.playBGMSound();
        Assert.True(audio.mBgmPlayer.Time < 0.1f);
        audio.stopBGM();
        Assert.False(audio.mBgmPlayer.IsPlaying);
    }

    /// <summary>
    /// Names come from the two clip lists, so a clip added to either is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Clips => [.. HudSounds.Names, .. MusicLoops.Names];

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_starts_and_ends_at_silence_without_clicks_and_peaks_below_full_scale(string name)
    {
        bool music = MusicLoops.Names.Contains(name);
        AudioClip clip = music ? MusicLoops.Clip(name) : HudSounds.Clip(name);
        float[] s = clip.FloatSamples!.Value.ToArray();

        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // The largest absolute sample is the yardstick for the fade checks below, so quiet and
        // loud clips are judged alike.
        float peak = s.Max(MathF.Abs);
        // the music loops sit under the effects; the output stage lifts them all alike
        Assert.InRange(peak, music ? 0.1f : 0.2f, 0.75f);
        // no click at either end: the first and the last millisecond stay well under the peak (fades of 3 ms or more)
        const int ms = 44;
        // At 44100 samples a second, 44 samples are about one millisecond. A clip peaking at 0.5
        // has to stay under 0.15 in that span.
        Assert.True(s.Take(ms).Max(MathF.Abs) < 0.3f * peak, $"{name} starts abruptly");
        Assert.True(s.TakeLast(ms).Max(MathF.Abs) < 0.3f * peak, $"{name} ends abruptly");
        if (music)
        {
            Assert.InRange(clip.Length, 30f, 60f);
            // seamless: the loop's last samples meet its first at silence
            Assert.True(MathF.Abs(s[^2]) < 0.01f && MathF.Abs(s[1]) < 0.01f);
        }
    }

    /// <summary>
    /// Builds a host on the given folders with play records kept in memory, then loads the scene
    /// and runs one frame; the level is not yet playing when this returns.
    /// </summary>
    private static HeadlessHost Host(string data, string assets)
    {
        var host = new HeadlessHost(runtime =>
        {
            GamePlayScene.Register(runtime);
            MemoryPlayRecords.Install(runtime);
        }, new HeadlessOptions { DataFolder = data, StreamingAssetsFolder = assets });
        host.LoadScene(ConstDef.SCENE_MAIN_EN);
        host.Step();
        return host;
    }

    private static AudioUtility Audio(HeadlessHost host)
    {
        var controller = host.Require("GameController").GetComponent<FruitRails.Game.Play.MainController>()!;
        // Waits for play because the music starts with the level; asking the players earlier would
        // find them silent whatever the switches say.
        Assert.True(host.Until(() => controller.mGameState == FruitRails.Game.Play.MainController.EPlayState.EPlaying, 600));
        return host.Require("GameController").GetComponent<AudioUtility>()!;
    }
}
