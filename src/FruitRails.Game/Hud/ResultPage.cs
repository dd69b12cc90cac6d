using System.Globalization;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Gun;

namespace FruitRails.Game.Hud;

/// <summary>Fills a result page with the level's score, its goal and the hit ratio with its slogan each time it opens.</summary>
public sealed class ResultPage : Component
{
    public Text? mScoreText;
    public Text? mGoalText;
    public Text? mHitRatioText;
    public Image? mSlogan;

    public override void OnEnable()
    {
        // a goal badge still in flight lands at once: the game freezes behind the page and would hold it mid-air
        if (PlaySceneContext.Of(Runtime)?.PanelCanvas.Transform.Find("anim_pass") is { } badge)
        {
            Runtime.Tweens.KillTarget(badge, complete: true);
        }
        Refresh();
    }

    public void Refresh()
    {
        IPlayControl? controller = PlaySceneContext.PlayOf(Runtime);
        if (controller is null)
        {
            return;
        }
        if (mScoreText is not null)
        {
            mScoreText.Value = string.Format(CultureInfo.InvariantCulture, HudTexts.ScoreLine, controller.getGotScore());
        }
        if (mGoalText is not null)
        {
            mGoalText.Value = controller.getGoalString();
        }
        (string ratio, int slogan) = GunForShot.DescribeHitRatio(controller.getSuccCount(), controller.getFailCount());
        if (mHitRatioText is not null)
        {
            mHitRatioText.Value = string.Format(CultureInfo.InvariantCulture, HudTexts.HitRatioLine, ratio);
        }
        if (mSlogan is not null)
        {
            mSlogan.GameObject.SetActive(slogan > 0);
            if (slogan > 0)
            {
                mSlogan.Sprite = Runtime.Resources.LoadSprite("Sprites/UI/slogan_" + slogan.ToString(CultureInfo.InvariantCulture));
            }
        }
    }
}
