using System.Collections;
using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Game.Categories;
using FruitRails.Game.Config;

namespace FruitRails.Game.Play;

/// <summary>One rail of the running level: its configuration, spline copy, director, fruits and category sequence.</summary>
public class PathObj : BaseObj
{
    public GameObject? mDirector;
    public Spline mSplineObj;
    public ConfigOperator.RailInfo mRailInfo;
    public float mCfgSpeed = -1f;
    public float mCurSpeed = -1f;
    public GameObject? mFailObject;
    public GameObject? mMainController;
    /// <summary>Recorded only.</summary>
    public GameObject? mPassStartObj;
    /// <summary>Recorded only.</summary>
    public GameObject? mPassEndObj;
    public GameObject? mPlaceHolder;
    /// <summary>Applied as no rotation.</summary>
    public Quaternion mQuaternionZero = new(0f, 0f, 0f, 0f);
    public Vector3 mNormalScale = new(0.9f, 0.9f, 1f);
    public Vector3 mLargeScale = new(1.5f, 1.5f, 1f);
    public int mGenerateIndex;

    private readonly MainController? _controller;
    // bound once: a fruit put on a rail would otherwise allocate two delegates each time
    private readonly Action<PathController, int> _onControlPoint;
    private readonly Action<PathController> _onEnd;
    // jelly shells ride with the rail but belong to no fruit list; kept so a level's end clears them
    private readonly List<GameObject> _jellyShells = [];

    public PathObj(int index, Spline spo, ConfigOperator.RailInfo railInfo, MainController? controller = null)
        : base(index)
    {
        ArgumentNullException.ThrowIfNull(spo);
        mSplineObj = spo;
        mRailInfo = railInfo;
        Engine.Runtime runtime = spo.Runtime;
        if (railInfo.mProduceType == ConfigOperator.ERailProduceType.EProduce)
        {
            mDirector = runtime.CreateObject("director_" + index);
        }
        mMainController = controller?.GameObject;
        _controller = controller;
        _onControlPoint = OnCPReachedForNormal;
        _onEnd = OnEndReachedForNormal;
    }

    private Engine.Runtime Runtime => mSplineObj.Runtime;

    /// <summary>The jelly shells produced on this rail that still exist.</summary>
    public IReadOnlyList<GameObject> JellyShells => _jellyShells;

    /// <summary>Sets the director moving (producing rails) and binds the rail's overflow judger.</summary>
    public void setDirector()
    {
        if (mRailInfo.mProduceType == ConfigOperator.ERailProduceType.EProduce && mDirector is not null)
        {
            PathController pc = mDirector.AddComponent<PathController>();
            pc.Spline = mSplineObj;
            pc.Speed = mRailInfo.mRailSpeed;
            pc.WrapMode = WrapMode.Loop;
            pc.ControlPointReached += OnCPReachedForDirector;
            pc.SetDistance(0f);
            pc.Play();
        }
        if (!string.IsNullOrEmpty(mRailInfo.mPlaceHolderName))
        {
            mPlaceHolder = Runtime.Find(mRailInfo.mPlaceHolderName);
            if (mPlaceHolder?.GetComponent<OverlayJudger>() is { } judger)
            {
                judger.mRailIndex = mIndex;
            }
            else
            {
                Runtime.Log.Error($"Play: rail '{mRailInfo.mName}' names the overflow judger '{mRailInfo.mPlaceHolderName}', which the level does not place; its start is never seen as occupied.");
            }
        }
    }

    public override GameObject? setObstacleObject(GameObject? template, Material[]? materials)
    {
        setPathObjListEnumerator();
        int p = currentCategory() - 1;
        GameObject? newObs = createOneFruit(this, template, materials, p);
        if (newObs is null)
        {
            return null;
        }
        if (FruitCategories.Of(Runtime)[p + 1].Effect == FruitEffect.JellyShell)
        {
            int inner = FruitCategories.Of(Runtime).RandomFilling(Runtime.Run.Random) - 1;
            GameObject? fruit = createOneFruit(this, template, materials, inner);
            if (fruit is not null)
            {
                fruit.Layer = ConstDef.LAYER_BLOCK;
                ObstacleFruit? innerFruit = fruit.GetComponent<ObstacleFruit>();
                if (innerFruit is not null)
                {
                    innerFruit.mRelatedLayerId = mRailInfo.mLayerId;
                }
                if (newObs.GetComponent<ObstacleFruit>() is { } shell)
                {
                    shell.mRelatedFruitName = fruit.Name;
                }
                setObstacleSpline(fruit);
                mAllObsList.Add(fruit);
            }
            setObstacleSpline(newObs);
            _jellyShells.Add(newObs);
        }
        else
        {
            setObstacleSpline(newObs);
            mAllObsList.Add(newObs);
        }
        return newObs;
    }

    /// <summary>Places one fruit now; the routine's second step, a frame later, only ends it.</summary>
    public IEnumerator setObstacleObjectAsync(GameObject? template, Material[]? materials)
    {
        setObstacleObject(template, materials);
        yield return null;
    }

    /// <summary>Copies the fruit template as fruit <paramref name="index"/> + 1 of rail <paramref name="spo"/>.</summary>
    public GameObject? createOneFruit(BaseObj spo, GameObject? template, Material[]? materials, int index)
    {
        _ = materials;
        ArgumentNullException.ThrowIfNull(spo);
        if (template is null)
        {
            return null;
        }
        GameObject fruit = _controller?.Fruits.Take(Runtime, template) ?? Runtime.Instantiate(template);
        fruit.SetActive(true);
        fruit.Name = $"{ConstDef.TAG_CLONE_FRUIT_H}{spo.mIndex}_{mGenerateIndex}";
        mGenerateIndex++;
        fruit.Tag = ConstDef.TAG_CLONE_FRUIT;
        if (fruit.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = PlayAssets.FruitSprite(Runtime, index + 1);
        }
        fruit.Transform.Rotation = Quaternion.Identity;
        fruit.Transform.LocalScale = FruitCategories.Of(Runtime)[index + 1].Effect == FruitEffect.JellyShell ? mLargeScale : mNormalScale;
        if (fruit.GetComponent<ObstacleFruit>() is { } obstacle)
        {
            obstacle.mCategoryId = index + 1;
            obstacle.mRailIndex = spo.mIndex;
            obstacle.setFeature();
        }
        fruit.Layer = mRailInfo.mLayerId;
        mPassStartObj = fruit;
        return fruit;
    }

    /// <summary>
    /// Puts a fruit on this rail at its start, with this rail's speed and direction (also how a fruit changes rail).
    /// A fruit that already rides a path keeps its controller, aimed anew; the rail it left has let go of it.
    /// </summary>
    public void setObstacleSpline(GameObject newObs)
    {
        ArgumentNullException.ThrowIfNull(newObs);
        PathController pc = newObs.GetComponent<PathController>() is { IsDestroyed: false } kept ? kept : newObs.AddComponent<PathController>();
        pc.Spline = mSplineObj;
        pc.Speed = mCurSpeed;
        pc.Reverse = mRailInfo.mMoveDirection == MoveDirection.Backward;
        pc.WrapMode = mSplineObj.Closed ? WrapMode.Loop : WrapMode.Clamp;
        pc.FollowRotation = false;
        pc.ControlPointReached += _onControlPoint;
        pc.EndReached += _onEnd;
        pc.SetDistance(0f);
        pc.Play();
        newObs.GetComponent<ObstacleFruit>()?.onRail();
    }

    /// <summary>The director passed a control point: a fruit is produced at every n-th point while the rail has room.</summary>
    public void OnCPReachedForDirector(PathController sender, int index)
    {
        _ = sender;
        short c = (short)index;
        int every = mRailInfo.mCtrlCount;
        bool atPoint = every switch
        {
            -1 => true,
            0 => c == 1,
            _ => (c - 1) % every == 0,
        };
        if (!atPoint || mAllObsList.Count >= mRailInfo.mOnlineFruitCount || isPositionOverlay() || !isStartClear())
        {
            return;
        }
        // placed at once, as the routine's first step would: its second step only ends it
        if (_controller is { } controller)
        {
            setObstacleObject(controller.mTemplate_Obstacle, controller.mMaterials);
        }
    }

    public void OnCPReachedForNormal(PathController sender, int index)
    {
        ArgumentNullException.ThrowIfNull(sender);
        if (index == 0 && mAllObsList.Count < mRailInfo.mOnlineFruitCount)
        {
            mPassStartObj = sender.GameObject;
        }
    }

    /// <summary>A fruit reached the rail's end: destroyed, derailed, handed over or left, by the rail's end type.</summary>
    public void OnEndReachedForNormal(PathController sender)
    {
        ArgumentNullException.ThrowIfNull(sender);
        GameObject fruit = sender.GameObject;
        if (mAllObsList.Count < mRailInfo.mOnlineFruitCount)
        {
            mPassEndObj = fruit;
        }
        if (sender.LastControlPoint == 0)
        {
            return;
        }
        switch (mRailInfo.mEndType)
        {
            case ConfigOperator.ERailEndType.EDestroy:
                destroyAtEnd(fruit);
                break;
            case ConfigOperator.ERailEndType.EDerail:
                derail(fruit);
                break;
            case ConfigOperator.ERailEndType.ESwitchToOther:
                switchToOther(fruit);
                break;
            default:
                break;
        }
    }

    /// <summary>Freezes every fruit of the rail where it is and makes it inert.</summary>
    public void stopAllObstacle()
    {
        foreach (GameObject fruit in mAllObsList)
        {
            if (fruit.IsDestroyed)
            {
                continue;
            }
            fruit.Layer = 0;
            if (fruit.GetComponent<PathController>() is { } pc)
            {
                pc.Speed = 0f;
            }
            if (fruit.GetComponent<Rigidbody2D>() is { } body)
            {
                // a fallen fruit would go on falling: frozen means out of the simulation
                body.Velocity = Vector2.Zero;
                body.Simulated = false;
            }
            if (fruit.GetComponent<ObstacleFruit>() is { } obstacle)
            {
                Runtime.Destroy(obstacle);
            }
        }
    }

    /// <summary>
    /// Centre distance two fruits on one rail keep at least: a fruit's body across at its rail scale and a little
    /// air. Production waits for it, whatever the production spacing says (a rail whose control points lie close
    /// together, or whose director wraps round just after producing, would otherwise lay fruits over each other).
    /// </summary>
    public float MinFruitSpacing => (2f * Assets.Templates.FruitTemplates.BodyRadius * mNormalScale.X) + 0.06f;

    /// <summary>Whether no fruit of the rail stands within <see cref="MinFruitSpacing"/> of where the next one is produced.</summary>
    public bool isStartClear()
    {
        Vector2 start = mSplineObj.Evaluate(0f).Position;
        float min = MinFruitSpacing;
        foreach (GameObject fruit in mAllObsList)
        {
            if (fruit.IsDestroyed)
            {
                continue;
            }
            Vector3 p = fruit.Transform.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), start) < min)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the rail's start is occupied (its judger counts a fruit).</summary>
    public bool isPositionOverlay() => mPlaceHolder?.GetComponent<OverlayJudger>() is { mInCount: > 0 };

    /// <summary>Whether fallen fruits touching at <paramref name="pos"/> have piled up to the rail's flag; stops the rail when so.</summary>
    public bool isFull(Vector2 pos)
    {
        if (string.IsNullOrEmpty(mRailInfo.mFailFlagName))
        {
            return false;
        }
        mFailObject ??= Runtime.Find(mRailInfo.mFailFlagName);
        if (mFailObject is null)
        {
            return false;
        }
        Vector3 f = mFailObject.Transform.Position;
        Vector3 s = mSplineObj.Transform.Position;
        bool full = mRailInfo.mLayerId switch
        {
            ConstDef.LAYER_FRUIT_V => (f.X <= s.X && pos.X <= f.X) || (f.X >= s.X && pos.X >= f.X),
            ConstDef.LAYER_FRUIT_H => pos.Y >= f.Y,
            _ => false,
        };
        if (full)
        {
            stopAllObstacle();
        }
        return full;
    }

    /// <summary>Destroys every fruit and jelly shell of the rail and empties its list.</summary>
    public void destroyFruits()
    {
        foreach (GameObject fruit in mAllObsList)
        {
            _controller?.destroyObject(fruit);
        }
        mAllObsList.Clear();
        foreach (GameObject shell in _jellyShells)
        {
            _controller?.destroyObject(shell);
        }
        _jellyShells.Clear();
    }

    internal void forgetShell(GameObject shell) => _jellyShells.Remove(shell);

    internal void setSpeedOfMovers(float speed)
    {
        foreach (GameObject fruit in mAllObsList)
        {
            if (fruit.GetComponent<PathController>() is { } pc)
            {
                pc.Speed = speed;
            }
        }
        foreach (GameObject shell in _jellyShells)
        {
            if (shell.GetComponent<PathController>() is { } pc)
            {
                pc.Speed = speed;
            }
        }
        if (mDirector?.GetComponent<PathController>() is { } director)
        {
            director.Speed = speed;
        }
    }

    private void destroyAtEnd(GameObject fruit)
    {
        mAllObsList.Remove(fruit);
        _jellyShells.Remove(fruit);
        if (_controller is not { } controller)
        {
            return;
        }
        letGo(fruit);
        controller.Fruits.Return(fruit);
    }

    /// <summary>Stops listening to a fruit that leaves this rail (to the pool or to another rail).</summary>
    private void letGo(GameObject fruit)
    {
        if (fruit.GetComponent<PathController>() is { } pc)
        {
            pc.ControlPointReached -= _onControlPoint;
            pc.EndReached -= _onEnd;
        }
    }

    private void derail(GameObject fruit)
    {
        if (fruit.GetComponent<PathController>() is { } pc)
        {
            Runtime.Destroy(pc);
        }
        fruit.Layer = fruit.Layer switch
        {
            ConstDef.LAYER_FRUIT_H => ConstDef.LAYER_PHYSICS2D_H,
            ConstDef.LAYER_FRUIT_V => ConstDef.LAYER_PHYSICS2D_V,
            ConstDef.LAYER_FRUIT => ConstDef.LAYER_PHYSICS2D,
            int other => other,
        };
        if (fruit.GetComponent<Rigidbody2D>() is { } body)
        {
            body.FreezeRotation = true;
            body.Continuous = true;
        }
        fruit.GetComponent<ObstacleFruit>()?.offRail();
    }

    private void switchToOther(GameObject fruit)
    {
        string? targetName = mRailInfo.mToBeConnectedRailName;
        if (string.IsNullOrEmpty(targetName))
        {
            return;
        }
        if (_controller is null || !_controller.mLoadedCsList.TryGetValue(targetName, out PathObj? target))
        {
            // the load already reported the missing rail; the fruit leaves rather than blocking the rail's end
            destroyAtEnd(fruit);
            return;
        }
        bool isShell = _jellyShells.Remove(fruit);
        mAllObsList.Remove(fruit);
        letGo(fruit);
        if (isShell)
        {
            target._jellyShells.Add(fruit);
        }
        else
        {
            target.mAllObsList.Add(fruit);
        }
        fruit.Layer = fruit.Layer == ConstDef.LAYER_BLOCK ? ConstDef.LAYER_BLOCK : target.mRailInfo.mLayerId;
        target.setObstacleSpline(fruit);
        if (fruit.GetComponent<ObstacleFruit>() is { } obstacle)
        {
            obstacle.mRailIndex = target.mIndex;
            if (obstacle.mRelatedLayerId != 0)
            {
                obstacle.mRelatedLayerId = target.mRailInfo.mLayerId;
            }
        }
    }
}
