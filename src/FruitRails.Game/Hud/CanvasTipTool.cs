using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Engine.UI;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;

namespace FruitRails.Game.Hud;

/// <summary>The goal banner on "Canvas_Tip": drops in, bounces, stays a second and leaves; then the level starts.</summary>
public sealed class CanvasTipTool : Component
{
    public bool mIsInShow;
    public Sequence? mTipSequence;
    /// <summary>The banner panel that slides in and out.</summary>
    public GameObject? mPanel;
    public Vector3 mStartPosition;
    public Text? mText;
    /// <summary>Told when the tip has gone; handed over by the scene's HUD part.</summary>
    public AnimationListener? mListener;

    public override void Start()
    {
        if (mPanel is not null)
        {
            mStartPosition = mPanel.Transform.Position;
            Runtime.Log.Debug("start, mStartPosition is : " + mStartPosition);
        }
    }

    public void showTip(string str)
    {
        if (mText is not null)
        {
            mText.Value = ConstDef._VERSION_MAINLAND_ ? "目标: " + str + "!!" : str + "!!";
        }
        if (mTipSequence is not null)
        {
            mTipSequence.Restart();
            return;
        }
        if (mPanel is null)
        {
            animationCompleted();
            return;
        }
        Transform panel = mPanel.Transform;
        Sequence s = Runtime.Tweens.Sequence().SetTarget(panel);
        s.Append(panel.DOMoveY(0f, 0.5f));
        s.Append(panel.DOMoveY(0.1f, 0.1f));
        s.Append(panel.DOMoveY(0f, 0.1f));
        s.AppendInterval(1f);
        s.Append(panel.DOMoveY(-0.2f, 0.2f));
        s.Append(panel.DOMoveY(8.8f, 0.5f));
        s.OnComplete(animationCompleted);
        mTipSequence = s;
    }

    public void animationCompleted()
    {
        Runtime.Log.Debug("animationCompleted, mStartPosition is : " + mStartPosition);
        mTipSequence = null;
        mListener?.OnAnimationCompleted();
    }
}
