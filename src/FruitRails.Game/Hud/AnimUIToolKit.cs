using System.Collections;
using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Routines;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Assets;
using FruitRails.Game.Categories;
using FruitRails.Game.Options;

namespace FruitRails.Game.Hud;

/// <summary>
/// The score animations on "GameController": the popup where a fruit broke, the small fruit that flies to the
/// score box, the chain bonus popup, and the "rock" emphasis of HUD items.
/// </summary>
public sealed class AnimUIToolKit : Component
{
    /// <summary>Pictures of the bonus multiplier: entry k − 1 for a chain of k hits, k = 1 … 9.</summary>
    public Material[] mBonuxTimesMaterial = [];
    public GameObject? mGetNormalScoreTemplate;
    public GameObject? mGetHighScoreTemplate;
    public GameObject? mGetNormalBonusTemplate;
    public GameObject? mGetHighBonusTemplate;
    public GameObject? mScoreFruit;

    /// <summary>Popup and flying fruit for one broken fruit of <paramref name="categoryIndex"/> at <paramref name="animPos"/>.</summary>
    public void anim_Start_GetScore(int categoryIndex, Vector3 animPos)
    {
        GameObject? template = FruitCategories.Of(Runtime)[categoryIndex].Golden ? mGetHighScoreTemplate : mGetNormalScoreTemplate;
        if (template is not null)
        {
            GameObject popup = Runtime.Instantiate(template);
            popup.Transform.Position = animPos with { Z = animPos.Z - 15f };
            popup.Name = "getScoreAnim";
            popup.GetComponent<ScoreAnimMgr>()?.DoAnimation_GetScore(0f);
        }
        LaunchFruit(categoryIndex, animPos);
    }

    /// <summary>The chain bonus: a multiplier popup and one flying fruit per hit (at most nine).</summary>
    public IEnumerator anim_Start_Bonus(int categoryIndex, Vector3 animPos, int hitCount)
    {
        Runtime.Log.Debug("anim_Start_Bonus, 连击" + hitCount + "次");
        if (hitCount < 0)
        {
            yield return null;
        }
        hitCount = Math.Min(hitCount, 9);
        yield return new WaitForSeconds(0.4f);
        // no chain, no bonus: there is no multiplier to show for 0 or fewer hits
        if (hitCount < 1)
        {
            yield break;
        }
        GameObject? template = FruitCategories.Of(Runtime)[categoryIndex].Golden ? mGetHighBonusTemplate : mGetNormalBonusTemplate;
        if (template is not null)
        {
            GameObject popup = Runtime.Instantiate(template);
            if (popup.Transform.Find("xtimes")?.GameObject.GetComponent<SpriteRenderer>() is { } times
                && hitCount - 1 < mBonuxTimesMaterial.Length)
            {
                times.Material = mBonuxTimesMaterial[hitCount - 1];
                times.Sprite = Runtime.Resources.LoadSprite("Sprites/UI/bonus_x" + hitCount);
            }
            popup.Transform.Position = animPos with { Z = animPos.Z - 20f };
            popup.Name = "bonusAnim";
            popup.GetComponent<ScoreAnimMgr>()?.DoAnimation_GetScore(0.5f);
        }
        for (int i = 0; i < hitCount; i++)
        {
            LaunchFruit(categoryIndex, animPos);
        }
    }

    public void anim_Stop_GetScore()
    {
    }

    /// <summary>
    /// Appends the rock of <paramref name="gb"/> (grow, shake, settle; 1.2 s) to <paramref name="tweenSq"/>. With a
    /// <paramref name="grownShift"/> it first steps that far aside at its own size (0.1 s), rocks there, and steps back,
    /// so while it is large it keeps clear of its neighbours.
    /// </summary>
    public static void anim_rock(Sequence? tweenSq, GameObject? gb, Vector3 grownShift = default)
    {
        if (gb is null)
        {
            return;
        }
        Sequence s = tweenSq ?? gb.Runtime.Tweens.Sequence();
        Transform t = gb.Transform;
        Vector3 home = t.LocalPosition;
        if (grownShift != Vector3.Zero)
        {
            s.Append(t.DOLocalMove(home + grownShift, 0.1f));
        }
        s.Append(t.DOScale(2f, 0.2f));
        if (GameOptions.Of(gb.Runtime).ReducedMotion)
        {
            // the same length without the shake
            s.AppendInterval(0.8f);
        }
        else
        {
            s.Append(t.DOShakeRotation(0.8f, new Vector3(5f, 5f, 0f), 50, 90f, fadeOut: false));
        }
        s.Append(t.DOScale(1.2f, 0.1f));
        s.Append(t.DOScale(1f, 0.1f));
        if (grownShift != Vector3.Zero)
        {
            s.Append(t.DOLocalMove(home, 0.1f));
        }
    }

    private void LaunchFruit(int categoryIndex, Vector3 animPos)
    {
        if (mScoreFruit is null)
        {
            return;
        }
        GameObject fruit = Runtime.Instantiate(mScoreFruit);
        fruit.Transform.Position = animPos with { Z = animPos.Z - 10f };
        if (fruit.GetComponent<SpriteRenderer>() is { } renderer)
        {
            // the fruit's own picture; its material (a tint here) only colours a stand-in
            if (PlaySceneContext.Of(Runtime)?.FruitSprite(categoryIndex) is { } picture)
            {
                renderer.Sprite = picture;
            }
            else
            {
                renderer.Material = Runtime.Resources.LoadMaterial("Material/mat_" + categoryIndex) ?? renderer.Material;
            }
        }
        fruit.GetComponent<ScoreAnimMgr>()?.DoAnimation_MoveToTarget();
    }
}
