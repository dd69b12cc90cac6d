using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;

namespace FruitRails.Game.Play;

/// <summary>A rail's overflow judger at its start: counts the fruits inside its area, so production waits while it is occupied.</summary>
public sealed class OverlayJudger : Component
{
    /// <summary>Fruits now inside; never below 0.</summary>
    public int mInCount;
    /// <summary>The rail it serves; set by that rail.</summary>
    public int mRailIndex = -1;

    // one entry per contact begun and not ended: a fruit destroyed inside the area (hit, cleared) sends no end
    private List<GameObject> _inside = [];

    protected override void OnCloned(Component source) => _inside = [];

    public override void Start() => HqToolLog.Log("OverlayJudger--start");

    public int getInCount() => mInCount;

    public override void Update()
    {
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            if (!_inside[i].ActiveInHierarchy)
            {
                _inside.RemoveAt(i);
            }
        }
        mInCount = _inside.Count;
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (isOwnRailFruit(collision.GameObject))
        {
            enter(collision.GameObject);
            HqToolLog.LogFormat("OverlayJudger enter, rail {0}, count {1}, {2}", mRailIndex, mInCount, collision.GameObject.Name);
        }
    }

    public override void OnCollisionExit2D(Collision2D collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (isOwnRailFruit(collision.GameObject))
        {
            leave(collision.GameObject);
            HqToolLog.LogFormat("OverlayJudger exit, rail {0}, count {1}, {2}", mRailIndex, mInCount, collision.GameObject.Name);
        }
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.GameObject.Tag == ConstDef.TAG_CLONE_FRUIT)
        {
            enter(other.GameObject);
        }
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.GameObject.Tag == ConstDef.TAG_CLONE_FRUIT)
        {
            leave(other.GameObject);
        }
    }

    private void enter(GameObject fruit)
    {
        _inside.Add(fruit);
        mInCount = _inside.Count;
    }

    private void leave(GameObject fruit)
    {
        _inside.Remove(fruit);
        mInCount = _inside.Count;
    }

    private bool isOwnRailFruit(GameObject other) =>
        other.Layer == ConstDef.LAYER_FRUIT && other.GetComponent<ObstacleFruit>() is { } fruit && fruit.mRailIndex == mRailIndex;
}
