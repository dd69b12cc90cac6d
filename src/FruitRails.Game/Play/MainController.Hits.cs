using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Game.Categories;
using FruitRails.Game.Config;

namespace FruitRails.Game.Play;

// Hits and scoring: what a broken fruit of each category does to the chain, the score and the level.
public sealed partial class MainController
{
    // the tool's neighbours, reused so a hit allocates nothing
    private readonly List<GameObject> _toolBroken = [];

    /// <summary>Base score of a category; a category the table does not have scores 0.</summary>
    public int scoreOf(int category) => FruitCategories.Of(Runtime)[category].BaseScore;

    /// <summary>A live bullet broke a fruit: its category's effect, the chain and the score.</summary>
    public void OnObstacleCollinsion(GameObject obstacle, Collision2D? collision)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        _ = collision;
        HqToolLog.Log("OnObstacleCollision, name str is: " + obstacle.Name);
        ObstacleFruit? fruit = obstacle.GetComponent<ObstacleFruit>();
        int c = fruit?.mCategoryId ?? 0;
        HqToolLog.Log("categoryIndex is " + c);
        Vector3 pos = obstacle.Transform.Position;
        FruitCategory category = FruitCategories.Of(Runtime)[c];
        switch (category.Effect)
        {
            case FruitEffect.Score:
                anim_Start_GetScore(c, pos);
                mContinueHits += 1;
                if (mContinueHits >= 2)
                {
                    anim_Start_Bonus(c, new Vector3(pos.X + 0.6f, pos.Y + 0.6f, pos.Z), mContinueHits - 1);
                }
                removeFromPathObjList(obstacle);
                break;
            case FruitEffect.Bomb:
                handleBomb();
                removeFromPathObjList(obstacle);
                break;
            case FruitEffect.SlowDown:
                slowDown();
                removeFromPathObjList(obstacle);
                break;
            case FruitEffect.SpeedUp:
                speedUp();
                removeFromPathObjList(obstacle);
                break;
            case FruitEffect.HideAndShow:
                hideAndShow();
                removeFromPathObjList(obstacle);
                break;
            case FruitEffect.Tool:
                breakWithTool(fruit!, c);
                return;
            default:
                // a jelly shell, a stone or anything unknown breaks the chain
                if (category.Effect == FruitEffect.JellyShell)
                {
                    forgetShell(obstacle, fruit!);
                }
                mContinueHits = 0;
                mUIInfoListener?.onContinuedHitsChanged(0);
                return;
        }
        int a = category.BaseScore;
        mGotScore += a + (a * (mContinueHits - 1));
        mUIInfoListener?.onContinuedHitsChanged(mContinueHits);
        if (a > 0)
        {
            mEndless?.onBroken(1, mContinueHits);
        }
    }

    /// <summary>Adds the score of <paramref name="count"/> fruits of category <paramref name="flag"/> at the current chain.</summary>
    public float getScore(int flag, int count)
    {
        int a = scoreOf(flag);
        mGotScore += (a * count) + (a * (mContinueHits - 1));
        return mGotScore;
    }

    /// <summary>A bomb: the rails stop, the chain breaks and the gun's end begins (in an endless run the rails start again).</summary>
    public void handleBomb()
    {
        setPathListSpeed(0f);
        mContinueHits = 0;
        GetComponent<ScreenShake>()?.Shake(ScreenShake.BombSeconds, ScreenShake.BombAmplitude);
        GetComponent<Controls.PadRumble>()?.BombBlast();
        if (mEndless is not null)
        {
            // an endless run goes on after a bomb: the rails stand as after a slow-down and the gun stays
            mUIInfoListener?.onContinuedHitsChanged(0);
            restartSpeedRestore("bomb in an endless run");
            return;
        }
        HqToolLog.Log("枪准备爆炸");
        anim_Start_DestroyGun();
    }

    /// <summary>Forgets a fruit in its rail's list.</summary>
    public void removeFromPathObjList(GameObject obstacle)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        HqToolLog.Log("准备从mPathObjList移除");
        int i = obstacle.GetComponent<ObstacleFruit>()?.mRailIndex ?? 0;
        HqToolLog.Log("移除, index is: " + i);
        if (pathOf(i) is { mAllObsList.Count: > 0 } path)
        {
            path.mAllObsList.Remove(obstacle);
        }
    }

    /// <summary>The tool breaks itself and up to two fruits either side of it on its rail.</summary>
    private void breakWithTool(ObstacleFruit tool, int c)
    {
        int i = tool.mRailIndex;
        List<GameObject> list = pathOf(i)?.mAllObsList ?? [];
        int p = list.IndexOf(tool.GameObject);
        _toolBroken.Clear();
        for (int candidate = p - 2; candidate <= p + 2 && list.Count > 0; candidate++)
        {
            HqToolLog.Log("ToolIndex, neighbour is: " + candidate);
            if (candidate < 0 || candidate > list.Count - 1)
            {
                continue;
            }
            GameObject f = list[candidate];
            if (f.GetComponent<ObstacleFruit>() is { } neighbour)
            {
                neighbour.mIsCollisionDetected = true;
            }
            _toolBroken.Add(f);
            HqToolLog.Log("连击动画");
            Vector3 fp = f.Transform.Position;
            anim_Start_GetScore(f.GetComponent<ObstacleFruit>()?.mCategoryId ?? 0, fp);
            mContinueHits += 1;
            if (mContinueHits >= 2)
            {
                anim_Start_Bonus(c, new Vector3(fp.X + 0.4f, fp.Y + 0.4f, fp.Z), mContinueHits - 1);
            }
        }
        int n = _toolBroken.Count;
        foreach (GameObject f in _toolBroken)
        {
            removeFromPathObjList(f);
        }
        _toolBroken.Clear();
        if (pathOf(i) is { } rail)
        {
            foreach (GameObject f in list)
            {
                if (f.Layer == ConstDef.LAYER_PHYSICS2D && f.GetComponent<PathController>() is { } pc)
                {
                    pc.Speed = rail.mCfgSpeed;
                }
            }
        }
        int a = scoreOf(c);
        mGotScore += (a * n) + (a * (mContinueHits - 1));
        mUIInfoListener?.onContinuedHitsChanged(mContinueHits);
        mEndless?.onBroken(n, mContinueHits);
    }

    private void forgetShell(GameObject shell, ObstacleFruit fruit) => pathOf(fruit.mRailIndex)?.forgetShell(shell);

    /// <summary>Breaks every picture of an object into fragments where it stands.</summary>
    internal void explodeObject(GameObject go) => PlayEffects.explode(go);
}
