using System.Globalization;
using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;

namespace FruitRails.Game.Gun;

/// <summary>
/// The player's gun ("gun_mesh"): placed and moved by its level's record, fires on touches, keeps the bullets it
/// fired and hears from them.
/// </summary>
public sealed partial class GunForShot : Component, BulletsListener, ILevelGun
{
    /// <summary>Cleared while a bullet is being spawned; nothing reads it.</summary>
    public bool mIsRotating = true;
    /// <summary>Bullet speed factor: a bullet flies 2 × mMass × (muzzle − breech) per second.</summary>
    public float mMass = 40f;
    public GameObject? mTemplate_bullet;
    /// <summary>The spark template; after start-up the one inactive instance reused for every impact.</summary>
    public GameObject? mTemplate_firestar;
    public List<GameObject> mBulletList = [];
    public IPlayControl? mGameController;
    public Text? mSucText;
    public Text? mFailText;
    public Text? mHitRatio;
    public Text? mTimeUsed;
    public Text? mJudgeSlogan;
    public ParticleEffect? mParticleSystem;
    public Sprite? mSlogan_1;
    public Sprite? mSlogan_2;
    public Sprite? mSlogan_3;
    public Sprite? mSlogan_4;
    public Sprite? mSlogan_5;
    public Sprite? mSlogan_6;
    public Sprite? mSlogan_7;
    public Sprite? mSlogan_8;
    public Sprite? mSlogan_9;
    public Sprite? mSlogan_10;
    public float mTimeFromBeginning;
    public int mBulletLeftCount;
    public DataListener? mDataListener;
    public UIInfoListener? mUIInfoListener;
    public ConfigOperator.GunInfo? mGunInfo;
    public Sequence? mTubeSequence;
    public Sequence? mGunTypeSequence;
    /// <summary>Owner tag of the recoil sequences.</summary>
    public object mSequenceObj = new();

    // the frame of the last touch that fired: one press never fires twice, however many detectors see it
    private long _lastShotFrame = -1;
    private GameObject? _sparkInstance;

    protected override void OnCloned(Component source)
    {
        mBulletList = [];
        mSequenceObj = new object();
        _lastShotFrame = -1;
        _sparkInstance = null;
    }

    public override void Start()
    {
        ResolveCollaborators();
        if (mTemplate_firestar is not null)
        {
            GameObject star = Runtime.Instantiate(mTemplate_firestar);
            star.Name = "firestar";
            star.SetActive(false);
            mTemplate_firestar = star;
            _sparkInstance = star;
        }
    }

    // the spark instance is the gun's own: it goes with the gun, not with the scene
    public override void OnDestroy()
    {
        if (_sparkInstance is { IsDestroyed: false } spark)
        {
            Runtime.Destroy(spark);
        }
    }

    /// <summary>Stores the record and places, turns and scales the gun.</summary>
    public void setGunInfo(ConfigOperator.GunInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        ResolveCollaborators();
        mGunInfo = info;
        HqLog("gunPos is: " + info.mPositionInfo);
        Transform.Position = ParsePosition(info.mPositionInfo);
        GameObject.SetActive(true);
        if (!string.IsNullOrEmpty(info.mRotationInfo))
        {
            if (TryParseFloat(info.mRotationInfo, out float angle))
            {
                Transform.Rotation = Transform.FromAngle(angle);
            }
            else
            {
                Runtime.Log.Warning($"GunForShot: gun rotation '{info.mRotationInfo}' is not a number; the gun keeps its own rotation.");
            }
        }
        if (info.mScaleInfo is { Length: >= 4 } scale)
        {
            HqLog("gun scaleInfo is : " + scale);
            if (TryParseVector3(scale, out Vector3 v))
            {
                Transform.LocalScale = v;
            }
            else
            {
                Runtime.Log.Warning($"GunForShot: gun scale '{scale}' is not three numbers joined by '_'; the scale stays.");
            }
        }
    }

    /// <summary>Writes the barrel's world position to the log.</summary>
    public void printLog()
    {
        if (Part("gun_tube") is { } tube)
        {
            Runtime.Log.Info("gun_tube position: " + tube.Position);
        }
    }

    /// <summary>Forwards to the play controller's mask test.</summary>
    public bool isInSpriteMaskArea(Vector2 pos) => mGameController?.isInSpriteMaskArea(pos) ?? false;

    public void destory()
    {
    }

    private void ResolveCollaborators()
    {
        if (PlaySceneContext.Of(Runtime) is not { } scene)
        {
            return;
        }
        if (mGameController is null)
        {
            mGameController = scene.Play;
            mDataListener = mGameController;
        }
        mUIInfoListener ??= scene.Hud;
    }

    private Vector3 ParsePosition(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Vector3(0f, -2f, -1f);
        }
        string[] parts = text.Split('_');
        if (parts.Length >= 2 && TryParseFloat(parts[0], out float x) && TryParseFloat(parts[1], out float y))
        {
            return new Vector3(x, y, -25f);
        }
        Runtime.Log.Error($"GunForShot: gun position '{text}' is not 'x_y'; the gun stands at the default place.");
        return new Vector3(0f, -2f, -1f);
    }

    internal static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryParseVector3(string text, out Vector3 value)
    {
        string[] parts = text.Split('_');
        value = Vector3.One;
        if (parts.Length < 3 || !TryParseFloat(parts[0], out float x) || !TryParseFloat(parts[1], out float y) || !TryParseFloat(parts[2], out float z))
        {
            return false;
        }
        value = new Vector3(x, y, z);
        return true;
    }

    private void HqLog(string message) => Runtime.Log.Debug(message);
}
