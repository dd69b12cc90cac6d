/*
 * Turns the play controller's events into HUD text, icons and the goal badge. Score and hit events
 * first store their total in mTotalScore or mTotalContinuousCount, then pass through
 * ShowScoreAndTestGoal or ShowHitsAndTestGoal, which write the label, compare the total with the
 * goal read from mConfigListener and start the pass animation. Level events fill the level, goal,
 * time box and gun icon instead, and onResetInfo puts the captions back and collapses the badge.
 * Several elements are found by child name, so those names must match the ones BuildHud gives
 * them.
 */
using System.Globalization;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;

namespace FruitRails.Game.Hud;

/// <summary>
/// The in-level HUD on "Canvas": level and goal, score, bullets left, hit chain, time and the gun's motion icon,
/// and the goal-reached badge. Driven through <see cref="UIInfoListener"/>; reads goals through <see cref="ConfigListener"/>.
/// </summary>
public sealed partial class CanvasUtility : Component, UIInfoListener
{
    /// <summary>
    /// The labels are assigned from outside, by BuildHud; while one is null, writes to it are
    /// skipped.
    /// </summary>
    public Text? mScoreUI;
    public Text? mBulletLeftUI;
    public Text? mLevelUI;
    public Text? mGoalScoreUI;
    public Text? mHitsUI;
    public Text? mTimeLeft;
    /// <summary>Set by the scene; the unlimited sign shown is the child "limitless".</summary>
    public Image? mLimitlessImg;
    /// <summary>The goal button, rocked when a level starts.</summary>
    public GameObject? mBtGoal;
    /// <summary>The level-pass page that carries the stars.</summary>
    public GameObject? mLevelPassPage;
    /// <summary>The play controller, handed over by the scene's HUD part.</summary>
    public ConfigListener? mConfigListener;
    /// <summary>
    /// Last total shown; kept so that a score event without a listener can repeat it.
    /// </summary>
    public int mTotalScore;
    /// <summary>
    /// Current hit chain, never stored below zero; the increment event counts on from it.
    /// </summary>
    public int mTotalContinuousCount;
    public GameObject? mPassEffect;

    public override void Start()
    {
        mTotalScore = 0;
        mTotalContinuousCount = 0;
    }

    public void setUIScore(int score)
    {
        if (mScoreUI is not null)
        {
            mScoreUI.Value = ConstDef.UI_SCORE + score.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the count, "-" below zero, or the unlimited sign at or below the unlimited mark.</summary>
    public void setUIBulletLeft(int bulletLeft)
    {
        GameObject? limitless = Transform.Find("limitless")?.GameObject;
        // The unlimited test runs before the below-zero test, so a negative count at or under the
        // mark shows the sign and not "-". The number's text is not rewritten in this case.
        if (bulletLeft <= ConstDef.BULLET_INIFINITE)
        {
            limitless?.SetActive(true);
        }
        else if (bulletLeft < 0)
        {
            SetText(mBulletLeftUI, ConstDef.UI_BULLET_LEFT + "-");
        }
        else
        {
            limitless?.SetActive(false);
            SetText(mBulletLeftUI, ConstDef.UI_BULLET_LEFT + bulletLeft.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void onBulletLeftChanged(int leftCount) => setUIBulletLeft(leftCount);

    public void onScoreChanged(float score)
    {
        // The cast drops the fraction: 99.9 becomes 99 and does not yet reach a goal of 100.
        mTotalScore = (int)score;
        Runtime.Log.Debug("onScoreChanged, mTotalScore is: " + mTotalScore);
        ShowScoreAndTestGoal();
    }

    public void onScoreChangedIncrement()
    {
        // The event carries no amount, so the total is read back from the controller, which must
        // have added the points before raising it. Without a controller the old total stays.
        mTotalScore = mConfigListener?.getGotScore() ?? mTotalScore;
        Runtime.Log.Debug("onScoreChangedIncrement, mGotScore is: " + mTotalScore);
        ShowScoreAndTestGoal();
    }

    public void onContinuedHitsChanged(int hitCount)
    {
        mTotalContinuousCount = Math.Max(0, hitCount);
        ShowHitsAndTestGoal();
    }

    public void onContinuedHitsChangedIncrement()
    {
        // Unlike the score, the chain is counted here and not read from the controller, so each
        // call must stand for exactly one hit.
        mTotalContinuousCount = Math.Max(0, mTotalContinuousCount + 1);
        ShowHitsAndTestGoal();
    }

    /// <summary>Remaining time as "mm : s" (seconds unpadded, as the players of the game know it).</summary>
    public void updateTimeLeft(int time) => SetText(mTimeLeft, FormatTimeLeft(time));

    /// <summary>
    /// Minutes get a leading zero below 600 seconds, seconds never do: 45 gives "00 : 45", 65 gives
    /// "01 : 5", 599 gives "09 : 59" and 600 gives "10 : 0".
    /// </summary>
    public static string FormatTimeLeft(int t)
    {
        int m = t / 60;
        int s = t % 60;
        if (t < 60)
        {
            return "00 : " + t.ToString(CultureInfo.InvariantCulture);
        }
        string minutes = m.ToString(CultureInfo.InvariantCulture);
        string seconds = s.ToString(CultureInfo.InvariantCulture);
        return t <= 599 ? "0" + minutes + " : " + seconds : minutes + " : " + seconds;
    }

    /// <summary>
    /// Leaves the score, chain and bullet count as they are; onLevelAnnounced is the one that
    /// clears them.
    /// </summary>
    public void onLevelChanged(int levelIndex, int goalScore, int goalHits)
    {
        ShowLevelAndGoal(levelIndex, goalScore, goalHits);
        var rock = Runtime.Tweens.Sequence();
        // grown from its top-left corner, the goal card drops under the HUD's row while it is large
        AnimUIToolKit.anim_rock(rock, mBtGoal, new System.Numerics.Vector3(0f, -HudSceneParts.GoalCardRockDrop, 0f));
        AnimUIToolKit.anim_rock(rock, Transform.Find("gun_note")?.GameObject);
        // The time comes from the controller, so it must already hold the new level's value; with
        // no controller the box is hidden.
        ShowTimeBox((mConfigListener?.getTimeLeft() ?? 0) > 0);
    }

    public void onLevelAnnounced(int levelIndex, int goalScore, int goalHits, int bulletCount, int timeLeft, ConfigOperator.EGunMotionType motion)
    {
        ShowLevelAndGoal(levelIndex, goalScore, goalHits);
        setUIBulletLeft(bulletCount);
        mTotalScore = 0;
        mTotalContinuousCount = 0;
        // Zero is written straight to the labels, without the goal test: ShowScoreAndTestGoal
        // would take a score of 0 as reaching a goal of 0 and could start the badge.
        setUIScore(0);
        SetText(mHitsUI, "0");
        ShowTimeBox(timeLeft > 0);
        if (timeLeft > 0)
        {
            updateTimeLeft(timeLeft);
        }
        updateGunNote(motion);
    }

    /// <summary>"LEVEL" without its number, in the edition's language.</summary>
    public static string LevelWord => ConstDef._VERSION_MAINLAND_ ? ConstDef.UI_LEVEL_ZH : ConstDef.UI_LEVEL;

    private void ShowTimeBox(bool shown) =>
        Transform.Find("bt_time_left")?.GameObject.SetActive(shown);

    private void ShowLevelAndGoal(int levelIndex, int goalScore, int goalHits)
    {
        // Both formats stay null when no edition flag is set, and then the level and goal labels
        // keep their text.
        string? scoreFormat = null;
        string? hitsFormat = null;
        if (ConstDef._VERSION_MAINLAND_)
        {
            SetText(mLevelUI, string.Format(CultureInfo.InvariantCulture, ConstDef.FORMAT_LEVEL_NUM, levelIndex));
            scoreFormat = ConstDef.FORMAT_GOAL_SCORE;
            hitsFormat = ConstDef.FORMAT_GOAL_HITS;
        }
        else if (ConstDef._VERSION_HK_ || ConstDef._VERSION_US_)
        {
            SetText(mLevelUI, string.Format(CultureInfo.InvariantCulture, ConstDef.FORMAT_LEVEL_NUM_EN, levelIndex));
            scoreFormat = ConstDef.FORMAT_GOAL_SCORE_EN;
            hitsFormat = ConstDef.FORMAT_GOAL_HITS_EN;
        }
        if (scoreFormat is not null && hitsFormat is not null)
        {
            // A score goal wins over a hits goal: 500 and 5 shows the score goal, 0 and 5 the hits
            // goal. With both below 1 the label is left alone.
            if (goalScore >= 1)
            {
                SetText(mGoalScoreUI, string.Format(CultureInfo.InvariantCulture, scoreFormat, goalScore));
            }
            else if (goalHits >= 1)
            {
                SetText(mGoalScoreUI, string.Format(CultureInfo.InvariantCulture, hitsFormat, goalHits));
            }
        }
    }

    public void lightUpStars(int gotScore, int goalScore)
    {
        // The stars sit on the pass page as a LightenStar component; without the page or the
        // component nothing happens.
        if (mLevelPassPage?.GetComponent<LightenStar>() is { } stars)
        {
            stars.anim_Start_LightenStar(gotScore, goalScore);
        }
    }

    public void updateGunNote(ConfigOperator.EGunMotionType type)
    {
        Image? note = Transform.Find("gun_note")?.GameObject.GetComponent<Image>();
        if (note is not null)
        {
            note.Sprite = Runtime.Resources.LoadSprite(GunNotePath(type));
        }
    }

    /// <summary>The picture resource of a motion kind's icon.</summary>
    public static string GunNotePath(ConfigOperator.EGunMotionType type) => type switch
    {
        ConfigOperator.EGunMotionType.EGunMove => "Sprites/UI/gun_note_move",
        ConfigOperator.EGunMotionType.EGunRotate_180 => "Sprites/UI/gun_note_180",
        ConfigOperator.EGunMotionType.EExactlyShot => "Sprites/UI/gun_note_exact",
        ConfigOperator.EGunMotionType.ESplinePath => "Sprites/UI/gun_note_path",
        ConfigOperator.EGunMotionType.EAutoShot => "Sprites/UI/gun_note_auto",
        ConfigOperator.EGunMotionType.EGunRoate => "Sprites/UI/gun_note_sweep",
        _ => "Sprites/UI/gun_note_360",
    };

    /// <summary>An endless run's wave and what is left of its quota, where a level shows its number and goal.</summary>
    public void ShowEndlessGoal(string wave, string goal)
    {
        // Borrows the level and goal labels, so a later level event writes over these texts.
        SetText(mLevelUI, wave);
        SetText(mGoalScoreUI, goal);
    }

    /// <summary>
    /// Changes only what is displayed; the stored totals keep their values.
    /// </summary>
    public void onResetInfo()
    {
        SetText(mScoreUI, ConstDef.UI_SCORE);
        SetText(mBulletLeftUI, ConstDef.UI_BULLET_LEFT);
        SetText(mLevelUI, LevelWord);
        hidePassAnimation();
        if (PlaySceneContext.Of(Runtime)?.PanelCanvas.Transform.Find("anim_pass") is { } badge)
        {
            // The badge's tweens are stopped before its scale and position are zeroed, as a
            // running one would overwrite them on its next update.
            Runtime.Tweens.KillTarget(badge);
            badge.LocalScale = System.Numerics.Vector3.Zero;
            badge.Position = System.Numerics.Vector3.Zero;
        }
    }

    private void ShowScoreAndTestGoal()
    {
        setUIScore(mTotalScore);
        if (mConfigListener is null)
        {
            return;
        }
        int goal = mConfigListener.getGoalScore();
        // A negative goal never passes, while 0 is met by any score from 0 up. The controller's
        // shown flag is asked so that later points do not start the badge again.
        if (goal >= 0 && mTotalScore >= goal && !mConfigListener.hasShownPassEffectOrNot())
        {
            showPassAnimation();
        }
    }

    private void ShowHitsAndTestGoal()
    {
        SetText(mHitsUI, mTotalContinuousCount.ToString(CultureInfo.InvariantCulture));
        if (mConfigListener is null)
        {
            return;
        }
        int goal = mConfigListener.getGoalContinuousHits();
        // Here the goal must be above 0, since an empty chain would otherwise meet a goal of 0.
        if (goal > 0 && mTotalContinuousCount >= goal && !mConfigListener.hasShownPassEffectOrNot())
        {
            showPassAnimation();
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
