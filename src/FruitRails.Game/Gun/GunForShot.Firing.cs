using System.Globalization;
using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;

namespace FruitRails.Game.Gun;

public sealed partial class GunForShot
{
    private const float RecoilLegSeconds = 0.1f;

    /// <summary>Child of "gun_tube" shown for a moment as a bullet leaves.</summary>
    public const string MuzzleFlashName = "muzzle_flash";

    /// <summary>Entry point of a touch (a point of the field, world units): fires only in the two level scenes and the endless scene.</summary>
    public void shot(Vector2 touchPos)
    {
        string scene = Runtime.Scenes.ActiveScene.Name;
        if (scene is ConstDef.SCENE_MAIN_ZH or ConstDef.SCENE_MAIN_EN or ConstDef.SCENE_LIMITLESS)
        {
            shot_level_bulletlimit(touchPos);
        }
        else if (scene == "LimitlessMode")
        {
            shot_limitlessMode();
        }
    }

    /// <summary>Fires one bullet if the allowance permits; otherwise ends the level.</summary>
    public void shot_level_bulletlimit(Vector2 touchPos)
    {
        long frame = Runtime.Time.FrameCount;
        if (frame == _lastShotFrame)
        {
            return;
        }
        _lastShotFrame = frame;
        if (mDataListener is null)
        {
            Runtime.Log.Warning("GunForShot: no play controller; the touch fires nothing.");
            return;
        }
        if (!mDataListener.canShotOrNot())
        {
            mDataListener.levelOver();
            return;
        }
        if (mGunInfo?.mMotionType == ConfigOperator.EGunMotionType.EExactlyShot)
        {
            // the bullet waits for the 0.1 s turn, so that it leaves along the aimed line
            shotExactly(touchPos);
            _bulletOnAim = true;
            recoil();
            return;
        }
        tubeShake();
    }

    public void shot_limitlessMode()
    {
    }

    /// <summary>
    /// Fires the bullet of this touch at once (the shot must feel immediate) and then lets the barrel recoil to the
    /// breech and back, 0.2 s; a recoil still running is finished first so the barrel starts from rest.
    /// </summary>
    public void tubeShake()
    {
        oneShot();
        recoil();
    }

    /// <summary>The barrel's recoil to the breech and back, 0.2 s; one still running is finished first.</summary>
    private void recoil()
    {
        if (mTubeSequence is { } running)
        {
            running.Complete();
            running.Kill();
            mTubeSequence = null;
        }
        Transform? breech = Part("bullet_pos2");
        Transform? tube = Part("gun_tube");
        if (breech is null || tube is null)
        {
            return;
        }
        Vector3 p = breech.LocalPosition;
        Vector3 t = tube.LocalPosition;
        Sequence recoil = Runtime.Tweens.Sequence().SetTarget(mSequenceObj);
        recoil.Append(tube.DOLocalMove(new Vector3(p.X, p.Y, t.Z), RecoilLegSeconds));
        recoil.Append(tube.DOLocalMove(t, RecoilLegSeconds));
        recoil.OnComplete(() => mTubeSequence = null);
        mTubeSequence = recoil;
    }

    /// <summary>Spawns one bullet at the breech flying along the barrel, and reports the shot.</summary>
    public void oneShot()
    {
        if (IsDestroyed || Runtime.Find(ConstDef.NAME_GB_GUN) is null || mTemplate_bullet is null)
        {
            return;
        }
        mIsRotating = false;
        Transform? muzzle = Part("bullet_pos1");
        Transform? breech = Part("bullet_pos2");
        if (muzzle is null || breech is null)
        {
            Runtime.Log.Error("GunForShot: the gun has no 'bullet_pos1'/'bullet_pos2'; nothing fired.");
            mIsRotating = true;
            return;
        }
        GameObject bullet = Runtime.Instantiate(mTemplate_bullet);
        bullet.Name = AlgorithmUtility.GetCurrentTimestamp(Runtime.Clock).ToString(CultureInfo.InvariantCulture);
        bullet.Layer = ConstDef.LAYER_WAPEN;
        bullet.Tag = ConstDef.TAG_CLONE_BULLET;
        bullet.SetActive(true);
        Vector3 p2 = breech.Position;
        Vector3 p1 = muzzle.Position;
        bullet.Transform.Position = new Vector3(p2.X, p2.Y, -5f);
        bullet.Transform.Rotation = Transform.Rotation;
        var direction = new Vector2(p1.X - p2.X, p1.Y - p2.Y);
        if (bullet.GetComponent<Rigidbody2D>() is { } body)
        {
            body.GravityScale = 0f;
            body.SleepMode = SleepMode.NeverSleep;
            body.Simulated = true;
            // continuous detection: no fast bullet may pass through a small fruit between two steps
            body.Continuous = true;
            body.Velocity = 2f * mMass * direction;
        }
        if (bullet.GetComponent<Bullet>() is { } b)
        {
            b.mGun = this;
            b.mBulletListener = this;
        }
        AimAssist.Steer(Runtime, bullet, new Vector2(p2.X, p2.Y), direction);
        HqLog("向量：" + direction);
        Flash();
        mBulletList.Add(bullet);
        mIsRotating = true;
        mDataListener?.onOneShot();
    }

    /// <summary>Drops a bullet from the list of bullets in flight.</summary>
    public void removeFromBulletList(GameObject obj) => mBulletList?.Remove(obj);

    /// <summary>A bullet's stopping contact: a fruit hit counts a success, a wooden shelter breaks the chain.</summary>
    public void OnBulletCollision(GameObject obstacle, GameObject collision)
    {
        if (obstacle is null || collision is null || mDataListener is null)
        {
            return;
        }
        if (collision.GetComponent<IShotTarget>() is not null && collision.Tag != ConstDef.TAG_JELLY)
        {
            mDataListener.setSuccCount(mDataListener.getSuccCount() + 1f);
        }
        if (collision.Layer == ConstDef.LAYER_SHELTERE_WOOD)
        {
            mDataListener.OnFailed();
        }
    }

    /// <summary>A bullet left the screen: a miss, which breaks the chain and may end the level.</summary>
    public void OnPass(GameObject gb)
    {
        if (gb is null || gb.Layer == GameLayers.KeptOffScreen)
        {
            return;
        }
        mBulletList.Remove(gb);
        Runtime.Destroy(gb);
        if (mDataListener is null)
        {
            return;
        }
        mDataListener.OnFailed();
        mDataListener.setFailCount(mDataListener.getFailCount() + 1f);
        if (!mDataListener.canShotOrNot())
        {
            mDataListener.levelOver();
        }
    }

    /// <summary>Shows the one spark instance at an impact and lets it pop.</summary>
    public void anim_Start_HitWood(Vector3 animPos)
    {
        if (mTemplate_firestar is not { IsDestroyed: false } star)
        {
            return;
        }
        star.SetActive(true);
        star.Transform.Position = new Vector3(animPos.X, animPos.Y, -25f);
        Sequence pop = Runtime.Tweens.Sequence().SetTarget(star.Transform);
        pop.Append(star.Transform.DOScale(1.5f, 0.2f));
        pop.Append(star.Transform.DOScale(0.3f, 0.15f));
        pop.Append(star.Transform.DOScale(0.6f, 0.1f));
        pop.OnComplete(anim_Stop_HitWood);
    }

    public void anim_Stop_HitWood()
    {
        if (mTemplate_firestar is { IsDestroyed: false } star)
        {
            star.SetActive(false);
        }
    }

    /// <summary>The muzzle flash pops for a tenth of a second: the shot shows in the frame of the press.</summary>
    private void Flash()
    {
        if (Transform.FindDeep(MuzzleFlashName) is not { } flash)
        {
            return;
        }
        Runtime.Tweens.KillTarget(flash);
        flash.GameObject.SetActive(true);
        flash.LocalScale = Vector3.One;
        flash.DOScale(0.3f, 0.1f).SetTarget(flash).OnComplete(() =>
        {
            if (!flash.GameObject.IsDestroyed)
            {
                flash.GameObject.SetActive(false);
            }
        });
    }

    private Transform? Part(string name) =>
        Transform.FindDeep(name) ?? Runtime.Find(name)?.Transform;
}
