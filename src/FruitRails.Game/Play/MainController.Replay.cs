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
    // the replay playing in the window, and the result page it came from
    private Replay? _watching;
    private ResultPageState? _pageBehindReplay;

    /// <summary>The recorder of the run under way.</summary>
    public ReplayRecorder Recorder => _recorder;

    /// <summary>The replay this run plays, or null when the player plays.</summary>
    public ReplayPlayback? Playback => ReplayChannel.Of(Runtime).Playback;

    private void beginReplay(ReplayMode mode, int levelIndex, string levelDigest, DateOnly? dailyDate)
    {
        _hitsAtStart = mSucceedCount;
        _missesAtStart = mFailCount;
        _replayPauseScale = null;
        if (!ReplayChannel.Of(Runtime).Record && Playback is null)
        {
            return;
        }
        GameOptions options = GameOptions.Of(Runtime);
        var header = new ReplayHeader(ReplayFile.FormatVersion, ReplayRules.Current, s_gameVersion,
            Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, ""), mode, levelIndex,
            levelDigest, RunSeed, dailyDate, Playback?.SpeedFactor ?? options.SpeedFactor, AimAssist.Enabled(Runtime), options.ReducedMotion);
        _recorder.Begin(header);
        // the gun's press reader records its shots here
        ReplayChannel.Of(Runtime).Recorder = _recorder;
    }

    // a recorder left behind by this scene must not take the next scene's shots
    public override void OnDestroy()
    {
        ReplayChannel channel = ReplayChannel.Of(Runtime);
        if (channel.Recorder == _recorder)
        {
            channel.Recorder = null;
        }
    }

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
        channel.Finished(replay, played: Playback is not null);
    }

    /// <summary>A result page is up and the run it shows left a replay of this level to watch.</summary>
    public bool CanWatchReplay =>
        mGameState == EPlayState.EStop && Playback is null && _watching is null
        && ReplayChannel.Of(Runtime).LastRun is { Header.Mode: ReplayMode.Level } last && last.Header.LevelIndex == mCurrentLevelIndex
        && ShownResultPage() is not null;

    /// <summary>Closes the result page and plays the last run's replay in its place; the page comes back at its end.</summary>
    public void watchReplay()
    {
        if (!CanWatchReplay || ShownResultPage() is not { } page)
        {
            return;
        }
        Replay replay = ReplayChannel.Of(Runtime).LastRun!;
        _watching = replay;
        _pageBehindReplay = new ResultPageState(page, mGotScore, mSucceedCount, mFailCount, mContinueHits);
        AnimationOperator.closeFloatingPanel("PanelCanvas", page, "panel_canvas_bg", 0, () => startWatching(replay));
    }

    /// <summary>Plays <paramref name="replay"/> from the level's start (the command line's watch); its end shows its result page.</summary>
    public void startWatching(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        _watching = replay;
        ReplayChannel.Of(Runtime).Playback = new ReplayPlayback(replay);
        Runtime.Time.TimeScale = 1f;
        if (mGameState == EPlayState.ENone)
        {
            // the scene is starting: its own start plays the level
            return;
        }
        // as the page's retry starts the level again
        replayLevel();
    }

    /// <summary>Ends a replay in the window (its run's end, Esc or a click): the result page comes back, nothing is recorded.</summary>
    public void endReplay()
    {
        ReplayChannel channel = ReplayChannel.Of(Runtime);
        if (channel.Playback is null || _watching is not { } watched)
        {
            return;
        }
        channel.Playback = null;
        _watching = null;
        _recorder.Cancel();
        if (mGameState != EPlayState.EStop)
        {
            mGameState = EPlayState.EStop;
            endPlay();
        }
        bool passed;
        if (_pageBehindReplay is { } state)
        {
            _pageBehindReplay = null;
            (mGotScore, mSucceedCount, mFailCount, mContinueHits) = (state.Score, state.Hits, state.Misses, state.Chain);
            passed = state.Page == ConstDef.UI_PASS_PAGE;
        }
        else
        {
            // watched from the command line: the page of the recorded result
            passed = watched.Result.Passed;
            mGotScore = watched.Result.Score;
        }
        mUIInfoListener?.onScoreChanged(mGotScore);
        mUIInfoListener?.onContinuedHitsChanged(mContinueHits);
        playSound(PlaySound.PauseBGM);
        showFloatingPanel("PanelCanvas", passed ? ConstDef.UI_PASS_PAGE : ConstDef.UI_FAIL_PAGE, "panel_canvas_bg",
            passed ? AnimationOperator.AnimMode.ERotate : AnimationOperator.AnimMode.EMoveVertical, passed ? lightupStars : stopTime);
    }

    /// <summary>A replay playing in the window reached its run's end: its page, and nothing of a player's end.</summary>
    private bool endedWatchedRun()
    {
        if (_watching is null)
        {
            return false;
        }
        endReplay();
        return true;
    }

    private string? ShownResultPage()
    {
        foreach (string page in (string[])[ConstDef.UI_PASS_PAGE, ConstDef.UI_FAIL_PAGE])
        {
            if (Runtime.Find("PanelCanvas")?.Transform.Find(page) is { GameObject.ActiveSelf: true })
            {
                return page;
            }
        }
        return null;
    }

    private sealed record ResultPageState(string Page, float Score, float Hits, float Misses, int Chain);
}
