/*
 * Lights the stars of the pass page one after another, each with its sound, and then freezes the
 * game. The score divided by the goal gives the star count, and a single tween sequence plays the
 * pops and calls stopTime at its end.
 */
using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Assets;

namespace FruitRails.Game.Hud;

/// <summary>The stars of the level-pass page: one star from the goal up, three from twice the goal; then time stops.</summary>
public sealed class LightenStar : Component
{
    public GameObject? mFirstStar;
    public GameObject? mSecondStar;
    public GameObject? mThirdStar;

    /// <summary>How many stars the page lights: 0, 1 or 3 (it has no two-star display).</summary>
    public static int StarCount(int gotScore, int goalScore)
    {
        // Integer division drops the remainder, and a zero goal counts as 0 instead of dividing by
        // zero. With a goal of 100, a score of 99 gives 0 stars, 199 gives 1 and 200 gives 3.
        int q = goalScore == 0 ? 0 : gotScore / goalScore;
        return q switch
        {
            <= 0 => 0,
            1 => 1,
            _ => 3,
        };
    }

    public void anim_Start_LightenStar(int gotScore, int goalScore)
    {
        int q = goalScore == 0 ? 0 : gotScore / goalScore;
        Runtime.Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "得{0}分，目标{1}分，一共{2}颗星", gotScore, goalScore, q));
        int count = StarCount(gotScore, goalScore);
        foreach (GameObject? star in new[] { mFirstStar, mSecondStar, mThirdStar })
        {
            star?.SetActive(false);
        }
        // With no star there is no sequence, so stopTime is not called from here.
        if (count == 0)
        {
            return;
        }
        AudioUtility? audio = PlaySceneContext.Of(Runtime)?.GameController.GetComponent<AudioUtility>();
        Sequence s = Runtime.Tweens.Sequence().SetTarget(Transform);
        GameObject?[] stars = count == 1 ? [mFirstStar] : [mFirstStar, mSecondStar, mThirdStar];
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] is not { } star)
            {
                continue;
            }
            star.Transform.LocalScale = Vector3.Zero;
            star.SetActive(true);
            // The callback runs after the loop has ended, when i would already equal stars.Length,
            // so each one captures its own copy.
            int index = i;
            s.AppendCallback(() => audio?.playStarSound(index));
            s.Append(star.Transform.DOScale(1.8f, 0.2f));
            s.Append(star.Transform.DOScale(1.5f, 0.2f));
        }
        s.OnComplete(stopTime);
    }

    /// <summary>Freezes the game behind the pass page.</summary>
    public void stopTime() => Runtime.Time.TimeScale = 0f;
}
