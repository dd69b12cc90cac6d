using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;

namespace FruitRails.Game.Gun;

/// <summary>One bullet in flight: stops at wood, stones and fruits, and reports when it leaves the field.</summary>
public sealed class Bullet : Component
{
    /// <summary>Frames between two out-of-field tests.</summary>
    public const int PassCheckInterval = 30;

    /// <summary>
    /// Half the field a bullet flies in (world units, about the origin): the design width and the height a 16:9
    /// window shows of it. A bullet past it has missed, whatever the window's shape: a run never depends on the window.
    /// </summary>
    public static readonly Vector2 FieldHalfSize = new(Engine.Rendering.Camera.DesignSize.X / 2f, Engine.Rendering.Camera.DesignSize.X * 9f / 16f / 2f);

    public BulletsListener? mBulletListener;
    public GunForShot? mGun;
    /// <summary>Set when the bullet hit a wooden shelter; fruits ignore a consumed bullet.</summary>
    public bool mIsConsumed;
    public GameObject? mTop;
    /// <summary>True while the bullet touches a brick (layer 22): it breaks no fruit then.</summary>
    public bool mIsOnBrick;

    // once a contact has stopped the bullet it is gone, even before the end-of-frame destroy: one shot counts once
    private bool _spent;

    protected override void OnCloned(Component source)
    {
        _spent = false;
        mIsConsumed = false;
        mIsOnBrick = false;
    }

    public override void Start()
    {
        if (mGun is null && Runtime.Find(ConstDef.NAME_GB_GUN)?.GetComponent<GunForShot>() is { } gun)
        {
            mGun = gun;
            mBulletListener = gun;
        }
    }

    public override void Update()
    {
        if (_spent || Runtime.Run.Frame % PassCheckInterval != 0)
        {
            return;
        }
        Vector3 at = Transform.Position;
        if (MathF.Abs(at.X) > FieldHalfSize.X || MathF.Abs(at.Y) > FieldHalfSize.Y)
        {
            _spent = true;
            if (Listener is { } listener)
            {
                listener.OnPass(GameObject);
            }
            else
            {
                // its gun is gone (level over, bomb): nobody to tell
                Runtime.Destroy(GameObject);
            }
        }
    }

    /// <summary>
    /// Every contact of a bullet is handled here: a fruit hears of it first (it scores, sounds or frees its inner
    /// fruit by its own category), then the bullet stops or flies on and the gun counts the hit.
    /// </summary>
    public override void OnCollisionEnter2D(Collision2D collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        GameObject other = collision.GameObject;
        Runtime.Log.Debug("Bullet hit " + other.Name);
        IShotTarget? fruit = other.GetComponent<IShotTarget>();
        // a consumed bullet or one on a brick breaks nothing, however many fruits it still touches this step
        fruit?.OnBulletContact(GameObject, !mIsConsumed && !mIsOnBrick);
        if (_spent)
        {
            return;
        }
        if (other.Layer == ConstDef.LAYER_SHELTERE_WOOD)
        {
            mIsConsumed = true;
            Stop();
            Listener?.OnBulletCollision(GameObject, other);
            PlaySceneContext.Of(Runtime)?.Sounds?.playHitWoodSound();
            LiveGun?.anim_Start_HitWood(other.Transform.Position);
            return;
        }
        if (other.Layer == ConstDef.LAYER_SHELTERE_MASK)
        {
            mIsOnBrick = true;
        }
        if (other.Tag == ConstDef.TAG_STONE)
        {
            Stop();
            LiveGun?.anim_Start_HitWood(other.Transform.Position);
        }
        else if (fruit is not null && !mIsOnBrick)
        {
            Stop();
            Listener?.OnBulletCollision(GameObject, other);
        }
    }

    public override void OnCollisionExit2D(Collision2D collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (collision.GameObject.Layer == ConstDef.LAYER_SHELTERE_MASK)
        {
            mIsOnBrick = false;
        }
    }

    private GunForShot? LiveGun => mGun is { IsDestroyed: false } g ? g : null;

    private BulletsListener? Listener => mGun is { IsDestroyed: true } ? null : mBulletListener;

    private void Stop()
    {
        _spent = true;
        mGun?.mBulletList.Remove(GameObject);
        Runtime.Destroy(GameObject);
    }
}
