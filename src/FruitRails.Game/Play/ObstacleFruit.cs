using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Assets;
using FruitRails.Game.Categories;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;
using FruitRails.Game.Options;

namespace FruitRails.Game.Play;

/// <summary>Every fruit: knows its category and rail, reacts to bullets, fallen fruits and masks, shakes, explodes when hit.</summary>
public class ObstacleFruit : Component, IShotTarget
{
    /// <summary>Gravity scale of a fruit that left its rail (a horizontal-stack pile falls faster).</summary>
    internal const float FallGravityScale = 1f;

    /// <summary>Reserved.</summary>
    public BaseObj? mBaseObj;
    /// <summary>Reserved.</summary>
    public bool mIsRotate;
    /// <summary>Reserved.</summary>
    public bool mIsShake;
    /// <summary>Reserved.</summary>
    public float mDuration;
    public int mCategoryId;
    public int mRailIndex;
    /// <summary>For a jelly's inner fruit: the layer it takes when its shell breaks.</summary>
    public int mRelatedLayerId;
    public float shakeDuration = 0.5f;
    public float shakeStrength = 1f;
    public int shakeVibrato = 10;
    public float shakeRandomness = 90f;
    public GameObject? mGameController;
    public ObstacleListener? mObsListener;
    public IPlaySounds? mAudioPlayer;
    /// <summary>Hit: it explodes at its next update and ignores further contacts.</summary>
    public bool mIsCollisionDetected;
    /// <summary>The mask or brick decoration the fruit is touching.</summary>
    public GameObject? mDecorationGb;
    public string LogTag = "==TAG-obstacle==";
    /// <summary>For a jelly shell: the object name of its inner fruit.</summary>
    public string mRelatedFruitName = "";

    private const string ExplodablePath = "prefab/circle_obs_prefab_explodable";

    // one shake per fruit, replayed: a new tween every two seconds per fruit was the field's only steady garbage
    private Tween? _shake;

    public override void Start()
    {
        if (PlaySceneContext.Of(Runtime) is { } scene)
        {
            mGameController = scene.GameController;
            mObsListener = scene.Controller;
            mAudioPlayer = scene.Sounds;
        }
    }

    public int CategoryId => mCategoryId;

    public bool IsBroken => mIsCollisionDetected;

    /// <summary>A bullet's contact, reported by the bullet: a stone sounds, a jelly frees its inner fruit, a breaking bullet scores it.</summary>
    public void OnBulletContact(GameObject bullet, bool breaks)
    {
        ArgumentNullException.ThrowIfNull(bullet);
        if (!IsActiveAndEnabled || mIsCollisionDetected || bullet.IsDestroyed)
        {
            return;
        }
        if (GameObject.Tag == ConstDef.TAG_STONE)
        {
            mAudioPlayer?.playHitStoneSound();
            return;
        }
        if (GameObject.Tag == ConstDef.TAG_JELLY && !string.IsNullOrEmpty(mRelatedFruitName) && Runtime.Find(mRelatedFruitName) is { } inner)
        {
            inner.Layer = inner.GetComponent<ObstacleFruit>()?.mRelatedLayerId ?? inner.Layer;
        }
        if (breaks)
        {
            mIsCollisionDetected = true;
            mObsListener?.OnObstacleCollinsion(GameObject, null);
        }
    }

    /// <summary>Tags and extra scale of the category; called by the creator after setting it.</summary>
    public void setFeature()
    {
        FruitCategory category = FruitCategories.Of(Runtime)[mCategoryId];
        if (category.Tag is { } tag)
        {
            GameObject.Tag = tag;
        }
        if (category.Scale != 1f)
        {
            Vector3 s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(s.X * category.Scale, s.Y * category.Scale, s.Z);
        }
    }

    /// <summary>Forgets what the fruit's last ride left behind, before it waits in the pool for its next one.</summary>
    internal void resetForReuse()
    {
        mIsCollisionDetected = false;
        mDecorationGb = null;
        mRelatedFruitName = "";
        mRelatedLayerId = 0;
        // back to rest; kept (not killed) so the next ride replays the same tween
        if (_shake is { IsActive: true, IsComplete: false })
        {
            _shake.Complete();
        }
        // a blink under way would bring the next fruit in faded: a new fruit starts fully drawn
        if (GetComponent<SpriteRenderer>() is { } renderer)
        {
            Runtime.Tweens.KillTarget(renderer);
            renderer.Alpha = 1f;
        }
    }

    public virtual void handelAfterCollision()
    {
    }

    public override void Update()
    {
        // by the run's frames: the wiggle turns the fruit's body, so it keeps time with the run, not with the engine
        if (Runtime.Run.Frame % 120 == 0 && FruitCategories.Of(Runtime)[mCategoryId].Effect != FruitEffect.Stone
            && !(Replays.ReplayChannel.Of(Runtime).Playback?.Replay.Header.ReducedMotion ?? GameOptions.Of(Runtime).ReducedMotion))
        {
            if (_shake is { IsActive: true })
            {
                _shake.Restart();
            }
            else
            {
                _shake = Transform.DOShakeRotation(1f, new Vector3(0f, 0f, 5f), 10, 10f, fadeOut: false).SetAutoKill(false);
            }
        }
        if (mIsCollisionDetected)
        {
            breakApart();
        }
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        Vector2 point = collision.ContactPoints.Count > 0
            ? collision.ContactPoints[0]
            : new Vector2(Transform.Position.X, Transform.Position.Y);
        onContactBegin(collision.GameObject, point);
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Vector3 p = other.Transform.Position;
        onContactBegin(other.GameObject, new Vector2(p.X, p.Y));
    }

    public override void OnCollisionExit2D(Collision2D collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        onContactEnd(collision.GameObject);
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        onContactEnd(other.GameObject);
    }

    /// <summary>Joins a pile of fallen fruits: true when this fruit takes the pile's physics layer.</summary>
    public bool setObstacleLayerId(int layerId)
    {
        if (layerId == GameObject.Layer)
        {
            return false;
        }
        switch (layerId)
        {
            case ConstDef.LAYER_PHYSICS2D_H:
                GameObject.Layer = layerId;
                if (GetComponent<Rigidbody2D>() is { } body)
                {
                    body.GravityScale = 5f;
                }
                return true;
            case ConstDef.LAYER_PHYSICS2D_V:
            case ConstDef.LAYER_PHYSICS2D:
                GameObject.Layer = layerId;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Breaks this object into fragments.</summary>
    public void Explode() => PlayEffects.explode(GameObject);

    /// <summary>On a rail the path moves the fruit: no gravity, no drift.</summary>
    internal void onRail()
    {
        if (GetComponent<Rigidbody2D>() is { } body)
        {
            body.GravityScale = 0f;
            body.Velocity = Vector2.Zero;
        }
    }

    /// <summary>Off its rail the fruit falls under physics.</summary>
    internal void offRail()
    {
        if (GetComponent<Rigidbody2D>() is { } body)
        {
            body.Velocity = Vector2.Zero;
            if (body.GravityScale == 0f)
            {
                body.GravityScale = FallGravityScale;
            }
        }
    }

    private void onContactBegin(GameObject other, Vector2 point)
    {
        // a bullet reports its own contacts (OnBulletContact)
        if (mIsCollisionDetected || other.IsDestroyed || other.Layer == ConstDef.LAYER_WAPEN || GameObject.Tag == ConstDef.TAG_STONE)
        {
            return;
        }
        if (other.Layer is ConstDef.LAYER_SHELTERE_MASK or ConstDef.LAYER_MASK)
        {
            mDecorationGb = other;
        }
        if (setObstacleLayerId(other.Layer))
        {
            if (GetComponent<PathController>() is { } pc)
            {
                Runtime.Destroy(pc);
                offRail();
                mObsListener?.isFull(mRailIndex, point);
            }
        }
    }

    private void onContactEnd(GameObject other)
    {
        if (mDecorationGb is not null && mDecorationGb.Name == other.Name)
        {
            mDecorationGb = null;
        }
    }

    /// <summary>A hit fruit gives way to an exploding copy in its category's material.</summary>
    private void breakApart()
    {
        // the break's picture only flies apart: nothing of it to make where no one looks
        if (!PlayPresentation.IsUnseen(Runtime))
        {
            showBreak();
        }
        GameObject.SetActive(false);
        Runtime.Destroy(GameObject);
        mAudioPlayer?.playExplodeSound();
    }

    private void showBreak()
    {
        Vector3 at = Transform.Position;
        Sprite? sprite = GetComponent<SpriteRenderer>()?.Sprite;
        if (Runtime.Resources.LoadTemplate(ExplodablePath) is { } template)
        {
            GameObject copy = Runtime.Instantiate(template);
            copy.SetActive(true);
            copy.Transform.Position = at;
            copy.Transform.Rotation = Transform.Rotation;
            copy.Transform.LocalScale = Transform.LossyScale;
            if (copy.GetComponent<SpriteRenderer>() is { } renderer)
            {
                renderer.Sprite = sprite;
                renderer.Material = Runtime.Resources.LoadMaterial("Material/mat_" + mCategoryId);
            }
            PlayEffects.explode(copy);
            Runtime.Destroy(copy);
        }
        else
        {
            PlayEffects.explode(GameObject);
        }
    }
}
