using System.Globalization;
using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;

namespace FruitRails.Game.Gun;

public sealed partial class GunForShot
{
    /// <summary>Shows the success count and the failure count.</summary>
    public void setSuceText(float sucCount)
    {
        if (mSucText is not null)
        {
            mSucText.Value = sucCount.ToString(CultureInfo.InvariantCulture);
        }
        if (mFailText is not null)
        {
            mFailText.Value = (mDataListener?.getFailCount() ?? 0f).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Shows the hit ratio as a percentage and the slogan it earns. With no shot yet there is no ratio: the text
    /// shows "--" and no slogan appears.
    /// </summary>
    public void setHitRatio()
    {
        (string text, int slogan) = DescribeHitRatio(mDataListener?.getSuccCount() ?? 0f, mDataListener?.getFailCount() ?? 0f);
        if (mHitRatio is not null)
        {
            mHitRatio.Value = text;
        }
        GameObject? sloganObject = PlaySceneContext.Of(Runtime)?.Canvas.Transform.Find("slogan")?.GameObject;
        if (sloganObject is null)
        {
            return;
        }
        sloganObject.SetActive(slogan > 0);
        if (slogan > 0 && sloganObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = SloganFor(slogan);
        }
    }

    /// <summary>
    /// The hit ratio as shown ("87.50%") and the number of its slogan; with no bullet counted yet there is no
    /// ratio: "--" and slogan 0 (none).
    /// </summary>
    public static (string Text, int Slogan) DescribeHitRatio(float successes, float failures)
    {
        if (successes + failures <= 0f)
        {
            return ("--", 0);
        }
        float r = successes / (failures + successes);
        return ((100f * r).ToString("f2", CultureInfo.InvariantCulture) + "%", SloganIndex(r));
    }

    /// <summary>The number (1 to 10) of the slogan a hit ratio earns; the rows are tried from the top.</summary>
    public static int SloganIndex(float r) => r switch
    {
        1f => 1,
        >= 0.95f => 2,
        >= 0.9f => 3,
        >= 0.85f => 4,
        >= 0.8f => 5,
        >= 0.7f => 6,
        >= 0.6f => 7,
        >= 0.5f => 8,
        >= 0.3f => 9,
        _ => 10,
    };

    /// <summary>Rocks the slogan for 2 s.</summary>
    public void TriggerShake()
    {
        GameObject? slogan = PlaySceneContext.Of(Runtime)?.Canvas.Transform.Find("slogan")?.GameObject;
        if (slogan is null)
        {
            return;
        }
        if (!slogan.ActiveSelf)
        {
            slogan.SetActive(true);
        }
        slogan.Transform.DOShakeRotation(2f, new Vector3(0f, 0f, 1f), 1, 1f, fadeOut: false);
    }

    public void StartPs() => mParticleSystem?.Burst(24);

    private Sprite? SloganFor(int index) => index switch
    {
        1 => mSlogan_1,
        2 => mSlogan_2,
        3 => mSlogan_3,
        4 => mSlogan_4,
        5 => mSlogan_5,
        6 => mSlogan_6,
        7 => mSlogan_7,
        8 => mSlogan_8,
        9 => mSlogan_9,
        _ => mSlogan_10,
    };
}
