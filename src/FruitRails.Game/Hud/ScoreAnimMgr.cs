using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Assets;
using FruitRails.Game.Collaboration;

namespace FruitRails.Game.Hud;

/// <summary>Runs a score popup (pop and vanish) or a flying fruit (to the score box, which then re-reads the score).</summary>
public sealed class ScoreAnimMgr : Component
{
    /// <summary>The popup: after <paramref name="delay"/> seconds it pops up, settles and shrinks away.</summary>
    public void DoAnimation_GetScore(float delay)
    {
        GameObject.SetActive(true);
        Transform.LocalScale = new Vector3(0.6f);
        Sequence s = Runtime.Tweens.Sequence().SetTarget(Transform);
        if (delay > 0)
        {
            s.AppendInterval(delay);
        }
        s.Append(Transform.DOScale(3f, 0.4f));
        s.Append(Transform.DOScale(0.8f, 0.2f));
        s.Append(Transform.DOScale(1f, 0.1f));
        s.Append(Transform.DOScale(0f, 0.3f));
        s.OnComplete(destroyObject);
    }

    /// <summary>The flying fruit: waits 0.6 s, then flies to "bt_right_up" in 0.8 s.</summary>
    public void DoAnimation_MoveToTarget()
    {
        GameObject.SetActive(true);
        GameObject? target = PlaySceneContext.Of(Runtime)?.Canvas.Transform.Find("bt_right_up")?.GameObject;
        Sequence s = Runtime.Tweens.Sequence().SetTarget(Transform);
        s.AppendInterval(0.6f);
        if (target is not null)
        {
            Vector3 t = target.Transform.Position;
            s.Append(Transform.DOMove(new Vector3(t.X, t.Y, -50f), 0.8f));
            s.Join(Transform.DOScale(0.5f, 0.8f));
        }
        else
        {
            // no score box: the fruit still lands, in place, at the same moment
            s.AppendInterval(0.8f);
        }
        s.OnComplete(finishOperation);
    }

    public void destroyObject()
    {
        if (!GameObject.IsDestroyed)
        {
            Runtime.Destroy(GameObject);
        }
    }

    /// <summary>The fruit arrived: the HUD re-reads the score, and with no bullet left the level ends.</summary>
    public void finishOperation()
    {
        if (PlaySceneContext.Of(Runtime) is { } scene)
        {
            IPlayControl controller = scene.Play;
            scene.Hud?.onScoreChangedIncrement();
            if (!controller.canShotOrNot())
            {
                controller.levelOver();
            }
        }
        destroyObject();
    }
}
