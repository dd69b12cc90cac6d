using System.Collections;
using System.Numerics;
using FruitRails.Engine.Routines;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;

namespace FruitRails.Game.Play;

// End of play, results, the bomb's end of the gun and the player's choices after a result.
public sealed partial class MainController
{
    /// <summary>Levels per page of the selection grid.</summary>
    internal const int LevelsPerPage = 12;

    private Sequence? _bombPulse;
    private readonly List<Routine> _bombTimers = [];

    /// <summary>End of play: decides pass or fail; a second call while stopped does nothing.</summary>
    public void levelOver()
    {
        HqToolLog.Log("levelOver");
        if (mGameState == EPlayState.EStop)
        {
            HqToolLog.Log("已经暂停了，避免重复执行");
            return;
        }
        mGameState = EPlayState.EStop;
        endPlay();
        if (mEndless is { } endless)
        {
            endEndlessRun(endless);
            return;
        }
        HqToolLog.Log("levelOver, mGotScore is: " + mGotScore);
        ConfigOperator.LevelInfoDes? level = CurrentLevel;
        int goalScore = level?.mGoalScore ?? -1;
        int goalHits = level?.mGoalContinuousCount ?? -1;
        bool passed = ((int)mGotScore >= goalScore && goalScore > 50)
            || (mContinueHits >= goalHits && goalHits > 0)
            || mHasShownPassEffect;
        if (!passed)
        {
            failLevel();
            return;
        }
        finishRun(passed: true);
        if (endedWatchedRun())
        {
            return;
        }
        recordPass();
        passLevel();
    }

    public void passLevel()
    {
        HqToolLog.Log("passLevel, mCurrentIndex is " + mCurrentLevelIndex);
        mUICfg?.saveYaml();
        passLevel_allPlatform();
        playSound(PlaySound.PauseBGM);
        playSound(PlaySound.Success);
        showFloatingPanel("PanelCanvas", ConstDef.UI_PASS_PAGE, "panel_canvas_bg", AnimationOperator.AnimMode.ERotate, lightupStars);
    }

    public void passLevel_allPlatform()
    {
        updateAllUserInfoConfig();
        if (mUICfg?.submitScore() is { } submit)
        {
            StartRoutine(submitScore(submit));
        }
    }

    /// <summary>Waits for the score submission to finish; its outcome is not examined.</summary>
    public IEnumerator submitScore(IEnumerator submission)
    {
        yield return submission;
    }

    public void updateAllUserInfoConfig() => mUICfg?.updateAllUserInfoConfig(mCurrentLevelIndex);

    /// <summary>The pass panel is in place: the HUD shows the stars for this score.</summary>
    public void lightupStars()
    {
        ConfigOperator.LevelInfoDes? level = CurrentLevel;
        int goalScore = level?.mGoalScore ?? -1;
        int goalHits = level?.mGoalContinuousCount ?? -1;
        HqToolLog.LogFormat("mGotScore is {0}, goalScore is {1}", mGotScore, goalScore);
        HqToolLog.LogFormat("mContinueHits is {0}, goalContinuous is {1}", mContinueHits, goalHits);
        int g = goalScore >= 1 ? goalScore : 5 * ((goalHits * goalHits) + goalHits);
        mUIInfoListener?.lightUpStars((int)mGotScore, g);
    }

    public void failLevel()
    {
        HqToolLog.Log("failLevel");
        if (mEndless is { } endless)
        {
            // the overflow that ends every endless run
            mGameState = EPlayState.EStop;
            endPlay();
            endEndlessRun(endless);
            return;
        }
        finishRun(passed: false);
        if (endedWatchedRun())
        {
            return;
        }
        // an overflow fails without levelOver: end the play the same way
        endPlay();
        updateAllUserInfoConfig();
        playSound(PlaySound.PauseBGM);
        playSound(PlaySound.Fail);
        mGameState = EPlayState.EStop;
        showFloatingPanel("PanelCanvas", ConstDef.UI_FAIL_PAGE, "panel_canvas_bg", AnimationOperator.AnimMode.EMoveVertical, stopTime);
    }

    /// <summary>A loose fruit of rail <paramref name="index"/> touched another: the level fails when the rail is full.</summary>
    public bool isFull(int index, Vector2 pt2d)
    {
        if (mGameState == EPlayState.EStop)
        {
            HqToolLog.Log("isFull, 已经暂停了，避免重复执行");
            return true;
        }
        if (mHasShownPassEffect)
        {
            return false;
        }
        if (pathOf(index) is not { } path || !path.isFull(pt2d))
        {
            return false;
        }
        failLevel();
        return true;
    }

    /// <summary>
    /// A bomb was hit: the gun pulses, explodes, and the level is decided 3 s after the hit. Each bomb keeps its own
    /// 3 s decision, so of several bombs the first decides; a pulse already under way goes on.
    /// </summary>
    public void anim_Start_DestroyGun()
    {
        HqToolLog.Log("马上要毁掉枪枝");
        if (_bombPulse is null && mGunObj is { IsDestroyed: false } gun)
        {
            Transform t = gun.Transform;
            _bombPulse = Runtime.Tweens.Sequence();
            _bombPulse.Append(t.DOScale(0.6f, 0.5f));
            _bombPulse.Append(t.DOScale(1f, 0.5f));
            _bombPulse.Append(t.DOScale(0.6f, 0.5f));
            _bombPulse.Append(t.DOScale(1f, 0.5f));
            _bombPulse.AppendInterval(0.2f);
            _bombPulse.AppendCallback(destroyGun);
            _bombPulse.SetTarget(gun);
        }
        _bombTimers.Add(StartRoutine(levelOverAfterBomb()));
    }

    private IEnumerator levelOverAfterBomb()
    {
        yield return new WaitForSeconds(3f);
        levelOver();
    }

    /// <summary>Breaks the gun into fragments; nothing when it is already gone.</summary>
    public void destroyGun()
    {
        HqToolLog.Log("毁掉枪枝");
        _bombPulse = null;
        if (mGunObj is not { IsDestroyed: false } gun)
        {
            return;
        }
        explodeObject(gun);
        destroyObject(gun);
        mGunObj = null;
    }

    /// <summary>Stops fruit production on every rail.</summary>
    public void stopDirector()
    {
        foreach (PathObj path in mPathObjList)
        {
            if (path.mDirector?.GetComponent<PathController>() is { } pc)
            {
                pc.Speed = 0f;
            }
        }
    }

    public void gotoNextLevel()
    {
        HqToolLog.Log("gotoNextLevel");
        if (mCurrentLevelIndex + 1 >= LevelCount)
        {
            // after the last level the way on leads back to the grid, on the page that shows it
            Runtime.Preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL_PART, Math.Max(0, LevelCount - 1) / LevelsPerPage);
            Runtime.Preferences.Save();
            returnToSelectLevelUI();
            return;
        }
        clearRails();
        clearFruits();
        clearDecorations();
        resetUI();
        mCurrentLevelIndex += 1;
        Runtime.Preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL, mCurrentLevelIndex);
        Runtime.Preferences.Save();
        HqToolLog.Log("gotoNextLevel, mCurrentLevelIndex is :" + mCurrentLevelIndex);
        anim_Start_StartLevel();
    }

    public void replayLevel()
    {
        HqToolLog.Log("重启关卡---replayLevel");
        clearFruits();
        resetUI();
        clearRails();
        clearDecorations();
        anim_Start_StartLevel();
        playSound(PlaySound.BGM);
    }

    public void returnToSelectLevelUI()
    {
        if (ConstDef._VERSION_MAINLAND_)
        {
            Runtime.Scenes.LoadScene(ConstDef.SCENE_SELECT_LEVEL_ZH);
        }
        else if (ConstDef._VERSION_US_ || ConstDef._VERSION_HK_)
        {
            Runtime.Scenes.LoadScene(ConstDef.SCENE_SELECT_LEVEL_EN);
        }
        else
        {
            HqToolLog.Log("版本不对");
        }
    }

    /// <summary>Clears the HUD and the hit and miss counters.</summary>
    public void resetUI()
    {
        mUIInfoListener?.onResetInfo();
        mSucceedCount = 0;
        mFailCount = 0;
    }

    /// <summary>Shows a panel of "PanelCanvas" and stops the rails.</summary>
    public void OpenModal(string assetName)
    {
        HqToolLog.Log("OpenModal: " + assetName);
        Scene?.PanelCanvas.Transform.Find(assetName)?.GameObject.SetActive(true);
        setPathListSpeed(0f);
    }

    /// <summary>Every way a level ends: no more production, no gun, no clock and no timed work of the level.</summary>
    private void endPlay()
    {
        stopDirector();
        stopLevelRoutines();
        if (mGunObj is not null)
        {
            destroyObject(mGunObj);
            mGunObj = null;
        }
    }

    private void stopBomb()
    {
        _bombPulse?.Kill();
        _bombPulse = null;
        foreach (Routine timer in _bombTimers)
        {
            StopRoutine(timer);
        }
        _bombTimers.Clear();
    }

    /// <summary>Step 4 of the end of play: the level's best score, and the next level opens.</summary>
    private void recordPass()
    {
        if (mUICfg is not { } records)
        {
            return;
        }
        int i = mCurrentLevelIndex;
        records.setUnit(i, true, Math.Max(records.getUnitScore(i), (int)mGotScore));
        if (i + 1 < LevelCount)
        {
            records.openUnit(i + 1);
            records.setPassedLevel(i + 1);
        }
    }

    /// <summary>Hides at once (so name lookups of the next level never find it) and destroys at the end of the frame.</summary>
    internal void destroyObject(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        go.SetActive(false);
        Runtime.Destroy(go);
    }
}
