using System.Numerics;
using System.Reflection;
using FruitRails.Game.Config;
using FruitRails.Game.Gun;
using FruitRails.Game.Hud;
using FruitRails.Game.Options;
using FruitRails.Game.Replays;

namespace FruitRails.Game.Play;

/// <summary>
/// The level run as a replay: recorded as it is played, or played from a replay's inputs; its replay is handed on
/// when it ends.
/// </summary>
public sealed partial class MainController
{
    private static readonly string s_gameVersion =
        typeof(MainController).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";

    private ReplayRecorder _recorder = new();
    private float _hitsAtStart;
    private float _missesAtStart;
    private float? _replayPauseScale;

    /// <summary>The recorder of the run under way.</summary>
    public ReplayRecorder Recorder => _recorder;

    /// <summary>The replay this run plays, or null when the player plays.</summary>
    public ReplayPlayback? Playback => ReplayChannel.Of(Runtime).Playback;

    private void beginReplay(ReplayMode mode, int levelIndex, string levelDigest, DateOnly? dailyDate)
    {
        _hitsAtStart = mSucceedCount;
        _missesAtStart = mFailCount;
        _replayPauseScale = null;
        GameOptions options = GameOptions.Of(Runtime);
        var header = new ReplayHeader(ReplayFile.FormatVersion, ReplayRules.Current, s_gameVersion,
            Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, ""), mode, levelIndex,
            levelDigest, RunSeed, dailyDate, Playback?.SpeedFactor ?? options.SpeedFactor, AimAssist.Enabled(Runtime));
        _recorder.Begin(header);
    }

    /// <summary>A shot reached the gun at a point of the field.</summary>
    internal void RecordShot(Vector2 world, ShotControl control) =>
        _recorder.Shot(ReplayInput.Shot(Runtime.Run.Frame, world.X, world.Y, control), GameOptions.Of(Runtime).GameSpeed, AimAssist.Enabled(Runtime));

    /// <summary>The level paused (the settings panel is up).</summary>
    internal void RecordPause() => _recorder.Add(ReplayInput.Pause(Runtime.Run.Frame));

    /// <summary>The level goes on; options changed while it stood are noted first.</summary>
    internal void RecordResume()
    {
        _recorder.Options(Runtime.Run.Frame, GameOptions.Of(Runtime).GameSpeed, AimAssist.Enabled(Runtime));
        _recorder.Add(ReplayInput.Resume(Runtime.Run.Frame));
    }

    /// <summary>A played replay's pauses and resumes of this frame, where a player's land: after the frame's tweens.</summary>
    private void stepReplay()
    {
        _recorder.Chain(mContinueHits);
        if (Playback is not { } playback || !_recorder.Recording)
        {
            return;
        }
        long frame = Runtime.Run.Frame;
        playback.ApplyOptions(frame);
        if (playback.TryTake(frame, ReplayInputKind.Pause, out _) && mGameState == EPlayState.EPlaying)
        {
            if (Runtime.Time.TimeScale != 0f)
            {
                _replayPauseScale = Runtime.Time.TimeScale;
                Runtime.Time.TimeScale = 0f;
            }
            mGameState = EPlayState.EPause;
        }
        if (playback.TryTake(frame, ReplayInputKind.Resume, out _) && mGameState == EPlayState.EPause)
        {
            if (_replayPauseScale is { } scale)
            {
                Runtime.Time.TimeScale = scale;
                _replayPauseScale = null;
            }
            mGameState = EPlayState.EPlaying;
        }
    }

    /// <summary>The run ended: its replay goes to the channel and, for a player's run, to the data folder.</summary>
    /// <param name="wave">The wave an endless run reached; 0 for a level.</param>
    private void finishRun(bool passed, int wave = 0)
    {
        if (!_recorder.Recording)
        {
            return;
        }
        _recorder.Chain(mContinueHits);
        ConfigOperator.LevelInfoDes? level = CurrentLevel;
        int goalScore = level?.mGoalScore ?? -1;
        int goalHits = level?.mGoalContinuousCount ?? -1;
        int starGoal = goalScore >= 1 ? goalScore : 5 * ((goalHits * goalHits) + goalHits);
        float hits = mSucceedCount - _hitsAtStart;
        float misses = mFailCount - _missesAtStart;
        int stars = passed && wave == 0 ? LightenStar.StarCount((int)mGotScore, starGoal) : 0;
        var result = new ReplayResult(passed, (int)mGotScore, stars,
            hits + misses > 0f ? hits / (hits + misses) : 0f, wave, _recorder.BestChain, Runtime.Run.Frame);
        if (_recorder.Finish(_checksums, result) is not { } replay)
        {
            return;
        }
        ReplayChannel channel = ReplayChannel.Of(Runtime);
        if (Playback is null && channel.Keep)
        {
            ReplayStore.Save(Runtime, replay);
        }
        channel.Finished(replay);
    }
}
