/*
 * Takes the play scene from loading to a running level. Start gathers the rail templates, the
 * records and the level list, then shows a goal tip; the tip's completion calls startNewLevel,
 * which stops the old timed work, seeds the run, resets the counters, builds gun, decorations and
 * rails, and starts the clock. During play the gun's shots, misses and the clock change shared
 * counters such as mBulletLeft, mContinueHits and mTimeLeft, and the HUD is told through
 * mUIInfoListener. Running out of bullets or time leads to levelOver. An endless run or a replay
 * replaces the level choice before the tip is shown.
 */
using System.Collections;
using System.Globalization;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Routines;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Replays;

namespace FruitRails.Game.Play;

/// <summary>
/// The play scene's controller on "GameController": loads the level file, then runs one level at a time from its
/// goal tip to its result. Split by concern: rails, hits, decorations, results and the collaborators it calls.
/// </summary>
public sealed partial class MainController : Component, ObstacleListener, IPlayControl, AnimationListener, PlatformListener
{
    public enum EPlayState
    {
        /// <summary>
        /// Values start at 1, so a zero-initialised EPlayState matches none of the names.
        /// </summary>
        ENone = 1,
        EPlaying = 2,
        EPause = 3,
        EStop = 4,
    }

    /// <summary>The fruit template every fruit is copied from; set by the scene.</summary>
    public GameObject? mTemplate_Obstacle;
    /// <summary>
    /// Emptied by startNewLevel before loadPath, so it describes the current level's rails.
    /// </summary>
    public List<PathObj> mPathObjList = [];
    public List<Spline> mSplineList = [];
    /// <summary>Reserved.</summary>
    public IEnumerator<PathObj>? mPathObjListEnumerator;
    public List<GameObject> mRailImageList = [];
    public List<GameObject> mDecorationImageList = [];
    /// <summary>The gun template; set by the scene.</summary>
    public GameObject? mGunTemplate;
    /// <summary>
    /// Kept from one level to the next; startNewLevel makes a new one when it is missing or
    /// destroyed.
    /// </summary>
    public GameObject? mGunObj;
    /// <summary>
    /// Shots left in the level; a value at or below ConstDef.BULLET_INIFINITE means unlimited.
    /// </summary>
    public int mBulletLeft;
    /// <summary>Handed to fruit creation, which ignores it.</summary>
    public Material[]? mMaterials;
    /// <summary>Reserved.</summary>
    public float mDelatTime;
    public int mCurrentPartIndex;
    /// <summary>Reserved.</summary>
    public int mCurrentFinishedMaxLevel;
    /// <summary>
    /// Zero-based index into the level list; the HUD is given this plus one.
    /// </summary>
    public int mCurrentLevelIndex;
    public ConfigOperator.LevelInfoDesList? mCfgAllLevelInfo;
    /// <summary>The progress record and the account: the runtime's <see cref="IPlayRecords"/> unless a test sets others.</summary>
    public IPlayRecords? mUICfg;
    /// <summary>
    /// Null when the scene has no HUD, so calls to it are null-conditional.
    /// </summary>
    public UIInfoListener? mUIInfoListener;
    /// <summary>The HUD showed the goal-reached effect in this level; while true the level cannot fail.</summary>
    public bool mHasShownPassEffect;
    /// <summary>Reserved.</summary>
    public string? mPageName;
    public Routine? mFadeRoutine;
    public float mSucceedCount;
    public float mFailCount;
    public float mGotScore;
    /// <summary>Every spline object of the scene at start, active or not: the rail templates.</summary>
    public Spline[]? mCSList;
    /// <summary>
    /// Emptied at each level start; keys are compared ordinally, so case matters.
    /// </summary>
    public Dictionary<string, PathObj> mLoadedCsList = new(StringComparer.Ordinal);
    public EPlayState mGameState = EPlayState.ENone;
    /// <summary>
    /// Hits in a row; OnFailed and a new level set it back to 0.
    /// </summary>
    public int mContinueHits;
    /// <summary>
    /// Seconds still to be shown by the clock; it reaches -1 when a timed level runs out.
    /// </summary>
    public int mTimeLeft;
    public SpriteMask[]? mSpMasks;
    public Routine? mChangeSpeedRoutine;

    // the one clock of the running level
    private Routine? _clockRoutine;

    /// <summary>The level being played, or null when none is loaded or the index is outside the list.</summary>
    public ConfigOperator.LevelInfoDes? CurrentLevel =>
        mCfgAllLevelInfo?.mLevelInfoList is { } list && mCurrentLevelIndex >= 0 && mCurrentLevelIndex < list.Count
            ? list[mCurrentLevelIndex]
            : null;

    /// <summary>Number of levels in the configuration (0 without one).</summary>
    public int LevelCount => mCfgAllLevelInfo?.mLevelInfoList?.Count ?? 0;

    /// <summary>
    /// Gives the copy collections and a recorder of its own, so building a level on one controller
    /// does not fill or clear those of the other.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        mPathObjList = [];
        mSplineList = [];
        mRailImageList = [];
        mDecorationImageList = [];
        mLoadedCsList = new(StringComparer.Ordinal);
        _recorder = new();
    }

    /// <summary>
    /// The order matters: the level list must be loaded before the records, the endless run and the
    /// tip use it, and both failure paths return before any level can start.
    /// </summary>
    public override void Start()
    {
        HqToolLog.Log("游戏界面，正式开始，start");
        // These builds use English culture for formatting and resources, whatever the machine is
        // set to.
        if (ConstDef._VERSION_HK_ || ConstDef._VERSION_US_)
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en");
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en");
        }
        // Records assigned before Start are kept, which lets a test supply its own.
        mUICfg ??= IPlayRecords.Of(Runtime);
        if (mUICfg.HqReportData() is { } report)
        {
            StartRoutine(report);
        }
        collectSplines();
        mCurrentLevelIndex = Runtime.Preferences.GetInt(ConstDef.CFG_CURRENT_LEVEL, 0);
        mCurrentPartIndex = Runtime.Preferences.GetInt(ConstDef.CFG_CURRENT_LEVEL_PART, 0);
        try
        {
            mCfgAllLevelInfo = PlayLevels.Of(Runtime).Load(Runtime);
        }
        catch (ConfigFileException ex)
        {
            // no level to build: back to the grid, which says why
            Progress.LevelLoadErrorPanel.Defer(Runtime, ex);
            Runtime.Scenes.LoadScene(ConstDef._VERSION_MAINLAND_ ? ConstDef.SCENE_SELECT_LEVEL_ZH : ConstDef.SCENE_SELECT_LEVEL_EN);
            return;
        }
        // Runs before an endless run swaps the list, so the records see the levels of the file.
        mUICfg.loadlYaml(mCfgAllLevelInfo);
        if (mEndless is { } endless)
        {
            try
            {
                mCfgAllLevelInfo = endless.begin(this, mCfgAllLevelInfo);
            }
            catch (InvalidDataException ex)
            {
                Runtime.Log.Error("Endless run: " + ex.Message + " Back to the selection.");
                Runtime.Scenes.LoadScene(ConstDef._VERSION_MAINLAND_ ? ConstDef.SCENE_SELECT_ZH : ConstDef.SCENE_SELECT_EN);
                return;
            }
            // The saved index belongs to the file's list; the endless list starts at its first
            // entry.
            mCurrentLevelIndex = 0;
        }
        mUIInfoListener = findHud();
        // A waiting replay is taken once: clearing WatchOnStart keeps the next Start from playing
        // it again. Its header's level index overrides the saved one, and watching begins before
        // the tip because beginRun later takes its seed from the playback.
        if (ReplayChannel.Of(Runtime) is { WatchOnStart: { } watch } channel)
        {
            channel.WatchOnStart = null;
            channel.LastRun = watch;
            mCurrentLevelIndex = watch.Header.LevelIndex;
            startWatching(watch);
        }
        // the host's frame loop runs at 60 frames a second already
        anim_Start_StartLevel();
    }

    /// <summary>Shows the goal tip; its completion starts the level.</summary>
    public void anim_Start_StartLevel()
    {
        IPlayRecords records = mUICfg ??= IPlayRecords.Of(Runtime);
        // The first plays, with PlayCount 0 to 5, skip the network test through the short circuit;
        // from 6 on it must pass, or the failure panel appears and no level starts.
        if (records.PlayCount < 6 || records.networkTest())
        {
            HqToolLog.Log("anim_Start_StartLevel---1");
            if (CurrentLevel is { } level)
            {
                mUIInfoListener?.onLevelAnnounced(mCurrentLevelIndex + 1, level.mGoalScore, level.mGoalContinuousCount, level.mTotalBulletCount,
                    level.mTimeLeft, level.mGunInfo?.mMotionType ?? ConfigOperator.EGunMotionType.EAutoShot);
            }
            showTip(getGoalString());
        }
        else
        {
            HqToolLog.Log("anim_Start_StartLevel---2");
            showFloatingPanel("PanelCanvas", "Network_Fail_Panel", "panel_canvas_bg", AnimationOperator.AnimMode.EMoveVertical, null);
        }
    }

    /// <summary>
    /// Callback for the end of the tip; each call builds the current level anew.
    /// </summary>
    public void OnAnimationCompleted()
    {
        HqToolLog.Log("动画加载完毕，要开始新关卡了");
        startNewLevel();
    }

    /// <summary>The goal caption of the current level.</summary>
    public string getGoalString()
    {
        if (mEndless is { } endless)
        {
            return endless.goalText();
        }
        ConfigOperator.LevelInfoDes? level = CurrentLevel;
        int goalScore = level?.mGoalScore ?? -1;
        int goalHits = level?.mGoalContinuousCount ?? -1;
        bool mainland = ConstDef._VERSION_MAINLAND_;
        // A score goal of 50 or more selects the score caption, anything lower the hits caption:
        // 50 shows the score, 49 shows the hit goal. Without a level both goals are -1, so the
        // hits caption is used.
        return goalScore >= 50
            ? string.Format(CultureInfo.InvariantCulture, mainland ? ConstDef.FORMAT_GOAL_SCORE : ConstDef.FORMAT_GOAL_SCORE_EN, goalScore)
            : string.Format(CultureInfo.InvariantCulture, mainland ? ConstDef.FORMAT_GOAL_HITS : ConstDef.FORMAT_GOAL_HITS_EN, goalHits);
    }

    /// <summary>Builds and starts the current level.</summary>
    public void startNewLevel()
    {
        HqToolLog.Log("startNewLevel-----1");
        ConfigOperator.LevelInfoDes? level = CurrentLevel;
        // Checked before anything is stopped or cleared, so a bad index leaves the present state
        // untouched.
        if (level is null)
        {
            Runtime.Log.Error($"Play: level index {mCurrentLevelIndex} is not in the level file ({LevelCount} levels); nothing to start.");
            return;
        }
        // a level never inherits the timed work of the one before
        stopLevelRoutines();
        if (mEndless is { } endless)
        {
            beginEndlessWave(endless);
        }
        else
        {
            // Seeding comes before the level is built, so draws made while building it belong to
            // the run and repeat with the same seed.
            beginRun();
            beginReplay(ReplayMode.Level, mCurrentLevelIndex, PlayLevels.Of(Runtime).DigestOf(level, mCurrentLevelIndex), null);
        }
        mLoadedCsList.Clear();
        // The scale is applied just once, on creation; doing it at each level would shrink a kept
        // gun from 0.7 to 0.49 of the template by the second one.
        if (mGunObj is null || mGunObj.IsDestroyed)
        {
            mGunObj = null;
            if (mGunTemplate is not null)
            {
                mGunObj = Runtime.Instantiate(mGunTemplate);
                mGunObj.Transform.LocalScale *= 0.7f;
                mGunObj.Name = ConstDef.NAME_GB_GUN;
            }
        }
        // An endless run carries its score from wave to wave; a normal level starts at 0.
        if (mEndless is null)
        {
            mGotScore = 0;
        }
        mHasShownPassEffect = false;
        mBulletLeft = level.mTotalBulletCount;
        HqToolLog.Log("mBulletLeft is : " + mBulletLeft);
        mUIInfoListener?.onBulletLeftChanged(mBulletLeft);
        if (level.mGunInfo is { } gunInfo)
        {
            gunSetInfo(gunInfo);
        }
        // Drops the last level's entries before loadPath; the objects themselves are not destroyed
        // here.
        mPathObjList.Clear();
        mRailImageList.Clear();
        mGameState = EPlayState.EPlaying;
        loadMaskDecoration();
        loadPath();
        mContinueHits = 0;
        mUIInfoListener?.onLevelChanged(mCurrentLevelIndex + 1, level.mGoalScore, level.mGoalContinuousCount);
        mUIInfoListener?.onContinuedHitsChanged(0);
        mUIInfoListener?.onScoreChanged(mGotScore);
        // Collected after loadMaskDecoration, so active masks it brings in are included.
        mSpMasks = [.. collectActiveSpriteMasks()];
        startSplineAction();
        gunStart();
        mTimeLeft = level.mTimeLeft;
        // A limit of 0 or less means an untimed level, which gets no clock.
        if (mTimeLeft > 0)
        {
            _clockRoutine = StartRoutine(updateTimeLeft());
        }
        playSound(PlaySound.BGM);
        // Comes last, when the wave's rails, gun and clock are already running.
        mEndless?.onWaveStarted();
    }

    /// <summary>The one-second clock of a timed level.</summary>
    public IEnumerator updateTimeLeft()
    {
        HqToolLog.Log("updateTimeLeft");
        while (true)
        {
            // The test is below zero, so 0 is shown for a full second. With a limit of 3 the HUD
            // shows 3, 2, 1, 0 and the level ends after the fourth wait.
            if (mTimeLeft < 0)
            {
                // Cleared before levelOver, so a stopLevelRoutines reached from there does not try
                // to stop the routine that is executing.
                _clockRoutine = null;
                levelOver();
                yield break;
            }
            mUIInfoListener?.updateTimeLeft(mTimeLeft);
            mTimeLeft -= 1;
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>
    /// Counts the shot without checking the supply; canShotOrNot is the check to make beforehand.
    /// </summary>
    public void onOneShot()
    {
        playSound(PlaySound.Shot);
        mBulletLeft -= 1;
        mUIInfoListener?.onBulletLeftChanged(mBulletLeft);
    }

    /// <summary>
    /// More than a query: when the supply is used up it ends the level before answering false.
    /// </summary>
    public bool canShotOrNot()
    {
        HqToolLog.Log("canShotOrNot");
        // The comparison is at or below the constant, not equal, because onOneShot lowers an
        // unlimited count too and it must stay unlimited.
        if (mBulletLeft > 0 || mBulletLeft <= ConstDef.BULLET_INIFINITE)
        {
            return true;
        }
        levelOver();
        return false;
    }

    public void setSuccCount(float sCount) => mSucceedCount = sCount;

    public void setFailCount(float fCount) => mFailCount = fCount;

    public float getSuccCount() => mSucceedCount;

    public float getFailCount() => mFailCount;

    /// <summary>
    /// Breaks the streak and tells the HUD; score and bullets stay as they are.
    /// </summary>
    public void OnFailed()
    {
        mContinueHits = 0;
        mUIInfoListener?.onContinuedHitsChanged(0);
    }

    /// <summary>
    /// The score to reach, or -1 without a current level; the score gained so far is just logged.
    /// </summary>
    public int getGoalScore()
    {
        HqToolLog.Log("getGoalScore(),level count is : " + LevelCount);
        int goal = CurrentLevel?.mGoalScore ?? -1;
        HqToolLog.Log("getGoalScore, score is : " + goal);
        HqToolLog.Log("mGotScore is : " + mGotScore);
        return goal;
    }

    /// <summary>
    /// Despite its name this returns the level's goal for hits in a row, or -1 without a level; the
    /// current streak, mContinueHits, is just logged.
    /// </summary>
    public int getContinuousHit()
    {
        HqToolLog.Log("getContinuousHit(),level count is : " + LevelCount);
        int goal = CurrentLevel?.mGoalContinuousCount ?? -1;
        HqToolLog.Log("getContinuousHit, score is : " + goal);
        HqToolLog.Log("mContinueHits is : " + mContinueHits);
        return goal;
    }

    public int getGoalContinuousHits() => getContinuousHit();

    /// <summary>The score truncated toward zero.</summary>
    public int getGotScore() => (int)mGotScore;

    public bool hasShownPassEffectOrNot() => mHasShownPassEffect;

    public void setHasShownPassEffet(bool state) => mHasShownPassEffect = state;

    /// <summary>
    /// The configured limit of the level, not the running countdown in mTimeLeft; -1 without a
    /// level.
    /// </summary>
    public int getTimeLeft() => CurrentLevel?.mTimeLeft ?? -1;

    private void collectSplines()
    {
        var found = new List<Spline>();
        foreach (GameObject go in Runtime.AllObjects())
        {
            foreach (Spline s in go.GetComponents<Spline>())
            {
                found.Add(s);
            }
        }
        // With no spline found, mCSList keeps its previous value, which may be null, instead of
        // becoming an empty array.
        if (found.Count > 0)
        {
            mCSList = [.. found];
        }
    }

    /// <summary>
    /// Yields at most one mask per active object. It is lazy, so startNewLevel copies it into an
    /// array to fix the set at that moment.
    /// </summary>
    private IEnumerable<SpriteMask> collectActiveSpriteMasks()
    {
        foreach (GameObject go in Runtime.ActiveObjects())
        {
            if (go.GetComponent<SpriteMask>() is { } mask)
            {
                yield return mask;
            }
        }
    }

    /// <summary>Stops the clock and every timed routine of the running level.</summary>
    private void stopLevelRoutines()
    {
        StopRoutine(_clockRoutine);
        _clockRoutine = null;
        stopBomb();
        stopHideAndShowCycle();
        StopRoutine(mChangeSpeedRoutine);
        mChangeSpeedRoutine = null;
    }
}
