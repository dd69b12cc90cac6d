using System.Globalization;
using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Config;

namespace FruitRails.Game.Gun;

public sealed partial class GunForShot
{
    /// <summary>Seconds of one leg of the sliding gun.</summary>
    private const float MoveLegSeconds = 5f;
    /// <summary>Seconds of one sweep of the swinging guns (kinds 3 and 7).</summary>
    private const float SweepSeconds = 2f;
    private const float ExactSwingDegrees = 15f;
    private const float ExactSwingSeconds = 0.6f;
    private const float AimTurnSeconds = 0.1f;

    private Tween? _aimTurn;
    /// <summary>The touch that started <see cref="_aimTurn"/> fires when the turn completes.</summary>
    private bool _bulletOnAim;

    /// <summary>Starts the motion of the record's kind and tells the HUD which kind it is.</summary>
    public void startGun()
    {
        ConfigOperator.EGunMotionType type = mGunInfo?.mMotionType ?? ConfigOperator.EGunMotionType.EAutoShot;
        HqLog("StartGun, type is : " + type);
        mGunTypeSequence?.Kill();
        mGunTypeSequence = Runtime.Tweens.Sequence().SetTarget(Transform);
        // the controller calls this in the frame that created the gun, before its start-up step
        ResolveCollaborators();
        mUIInfoListener?.updateGunNote(type);
        string motion = mGunInfo?.mMotionInfo ?? "";
        switch (type)
        {
            case ConfigOperator.EGunMotionType.EGunRotate_360:
                float duration = mGunInfo!.mRotateDuration > 0 ? mGunInfo.mRotateDuration : 1f;
                mGunTypeSequence.Append(Transform.DORotate(360f, duration, RotateMode.LocalAxisAdd)
                    .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental));
                break;
            case ConfigOperator.EGunMotionType.EGunMove:
                StartMove(motion);
                break;
            case ConfigOperator.EGunMotionType.EGunRotate_180:
                mGunTypeSequence.Append(Transform.DORotate(90f, SweepSeconds, RotateMode.LocalAxisAdd));
                mGunTypeSequence.Append(Transform.DORotate(-180f, SweepSeconds, RotateMode.LocalAxisAdd)
                    .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
                break;
            case ConfigOperator.EGunMotionType.EExactlyShot:
                AnimExactlyShot();
                break;
            case ConfigOperator.EGunMotionType.ESplinePath:
                StartSplinePath(motion);
                break;
            case ConfigOperator.EGunMotionType.EGunRoate:
                StartSweep(motion);
                break;
            default:
                // EAutoShot and unknown kinds stand still
                break;
        }
    }

    /// <summary>The swing of the exact-aim gun: ±15° about the angle it has now, 0.6 s per sweep.</summary>
    public void AnimExactlyShot()
    {
        mGunTypeSequence?.Kill();
        mGunTypeSequence = Runtime.Tweens.Sequence().SetTarget(Transform);
        mGunTypeSequence.Append(Transform.DORotate(ExactSwingDegrees, ExactSwingSeconds, RotateMode.LocalAxisAdd));
        mGunTypeSequence.Append(Transform.DORotate(-2f * ExactSwingDegrees, ExactSwingSeconds, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
    }

    /// <summary>
    /// Turns the exact-aim gun toward a point of the field, the shortest way in 0.1 s; the swing restarts about the new
    /// angle when the turn completes. A turn still running completes at once first (its bullet leaves then).
    /// </summary>
    public void shotExactly(Vector2 w)
    {
        _aimTurn?.Complete();
        mGunTypeSequence?.Kill();
        Vector3 local = Transform.InverseTransformPoint(new Vector3(w.X, w.Y, Transform.Position.Z));
        float s = GunAim.SignedAngleFromUp(new Vector2(local.X, local.Y));
        _aimTurn = Transform.DORotate(GunAim.Normalize360(Transform.Angle) + s, AimTurnSeconds, RotateMode.Fast)
            .OnComplete(aimed);
    }

    /// <summary>The exact-aim turn is done: the bullet of its touch leaves along the aimed line, then the swing restarts.</summary>
    private void aimed()
    {
        _aimTurn = null;
        if (_bulletOnAim)
        {
            _bulletOnAim = false;
            oneShot();
        }
        AnimExactlyShot();
    }

    /// <summary>Turns the gun to point at a point of the field (absolute, from straight up) and fires one bullet when the turn ends.</summary>
    public void rotateAngle(Vector2 w)
    {
        Vector3 g = Transform.Position;
        var v = new Vector2(w.X - g.X, w.Y - g.Y);
        float a = GunAim.SignedAngleFromUp(v);
        HqLog($"world {w}, gun {g}, vector {v}, angle {a}");
        mGunTypeSequence?.Kill();
        Transform.DORotate(a, AimTurnSeconds, RotateMode.Fast).OnComplete(oneShot);
    }

    private void StartMove(string motion)
    {
        HqLog("border info is : " + motion);
        if (motion.Length == 0)
        {
            return;
        }
        if (!TryParseTriple(motion, out int kind, out float a, out float b))
        {
            return;
        }
        HqLog("move type is : " + kind.ToString(CultureInfo.InvariantCulture));
        switch (kind)
        {
            case 1:
                mGunTypeSequence!.Append(Transform.DOMoveX(a, MoveLegSeconds));
                mGunTypeSequence.Append(Transform.DOMoveX(b, MoveLegSeconds));
                break;
            case 2:
                mGunTypeSequence!.Append(Transform.DOMoveY(a, MoveLegSeconds));
                mGunTypeSequence.Append(Transform.DOMoveY(b, MoveLegSeconds));
                break;
            default:
                Runtime.Log.Warning($"GunForShot: move kind {kind} in '{motion}' is neither 1 (x) nor 2 (y); the gun stands still.");
                return;
        }
        mGunTypeSequence.SetLoops(-1, LoopType.Yoyo);
    }

    private void StartSweep(string motion)
    {
        HqLog("rotateInfo info is : " + motion);
        if (motion.Length == 0)
        {
            return;
        }
        if (!TryParseTriple(motion, out int kind, out float c, out float d))
        {
            return;
        }
        HqLog("move type is : " + kind.ToString(CultureInfo.InvariantCulture));
        if (kind != 4)
        {
            Runtime.Log.Warning($"GunForShot: sweep kind {kind} in '{motion}' is not 4; the gun stands still.");
            return;
        }
        // by −(C − z) with z the angle now in [0, 360): to −C for a gun at 0°; then sweeps by −(D − C)
        float z = GunAim.Normalize360(Transform.Angle);
        mGunTypeSequence!.Append(Transform.DORotate(-(c - z), SweepSeconds, RotateMode.LocalAxisAdd));
        mGunTypeSequence.Append(Transform.DORotate(-(d - c), SweepSeconds, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
    }

    private void StartSplinePath(string splineName)
    {
        Spline? spline = mGameController?.getSpline(splineName);
        if (spline is null)
        {
            Runtime.Log.Error($"GunForShot: no gun path spline named '{splineName}'; the gun stands where its level placed it.");
            return;
        }
        PathController path = GameObject.GetComponent<PathController>() ?? GameObject.AddComponent<PathController>();
        path.Spline = spline;
        path.Speed = mGunInfo!.mMoveSpeed;
        // the gun keeps its aim while it travels: turning with the path would make every shot's line unpredictable
        path.FollowRotation = false;
        path.Play();
    }

    /// <summary>Parses "T_A_B": an integer kind and two numbers; a malformed text is logged and refused.</summary>
    private bool TryParseTriple(string text, out int kind, out float a, out float b)
    {
        string[] parts = text.Split('_');
        kind = 0;
        a = 0;
        b = 0;
        if (parts.Length < 3
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out kind)
            || !TryParseFloat(parts[1], out a)
            || !TryParseFloat(parts[2], out b))
        {
            Runtime.Log.Error($"GunForShot: motion text '{text}' is not 'kind_number_number'; the gun stands still.");
            return false;
        }
        return true;
    }
}
