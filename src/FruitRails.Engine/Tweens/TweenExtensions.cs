using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Tweens;

/// <summary>
/// Tweens started from what they move (<c>transform.DOMove(…)</c>), on the runtime of the target's object.
/// A transform tween belongs to the transform, a fade to the faded object: each dies with its target.
/// </summary>
public static class TweenExtensions
{
    /// <summary>World position.</summary>
    public static Tween DOMove(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.Position, end, duration);

    /// <summary>World x only: the other axes stay free for other tweens and code.</summary>
    public static Tween DOMoveX(this Transform transform, float x, float duration) =>
        Make(transform, TweenKind.PositionX, new Vector3(x, 0, 0), duration);

    public static Tween DOMoveY(this Transform transform, float y, float duration) =>
        Make(transform, TweenKind.PositionY, new Vector3(y, 0, 0), duration);

    public static Tween DOLocalMove(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.LocalPosition, end, duration);

    public static Tween DOLocalMoveX(this Transform transform, float x, float duration) =>
        Make(transform, TweenKind.LocalPositionX, new Vector3(x, 0, 0), duration);

    public static Tween DOLocalMoveY(this Transform transform, float y, float duration) =>
        Make(transform, TweenKind.LocalPositionY, new Vector3(y, 0, 0), duration);

    /// <summary>World rotation about z, in degrees, as <paramref name="mode"/> reads the angle.</summary>
    public static Tween DORotate(this Transform transform, float zDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        MakeRotation(transform, TweenKind.Rotation, zDegrees, duration, mode);

    /// <summary>Euler angles in degrees; a 2D object turns about z only, so x and y are not used.</summary>
    public static Tween DORotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        MakeRotation(transform, TweenKind.Rotation, eulerDegrees.Z, duration, mode);

    /// <summary>
    /// World rotation to the Euler angles (x, y, z) in degrees, applied z, then x, then y. Turning about x or y shows a
    /// flat object edge-on or mirrored; <see cref="RotateMode.FastBeyond360"/> turns each angle through the whole
    /// difference, the other modes the short way per angle.
    /// </summary>
    public static Tween DORotateEuler(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        Tween tween = Make(transform, TweenKind.EulerRotation, eulerDegrees, duration);
        tween.RotateMode = mode;
        return tween;
    }

    /// <summary>Rotation about z relative to the parent, in degrees.</summary>
    public static Tween DOLocalRotate(this Transform transform, float zDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        MakeRotation(transform, TweenKind.LocalRotation, zDegrees, duration, mode);

    public static Tween DOLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        MakeRotation(transform, TweenKind.LocalRotation, eulerDegrees.Z, duration, mode);

    /// <summary>Local scale.</summary>
    public static Tween DOScale(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.Scale, end, duration);

    /// <summary>Local scale, the same on every axis.</summary>
    public static Tween DOScale(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.Scale, new Vector3(end), duration);

    /// <summary>
    /// Shakes the local rotation by up to <paramref name="strength"/> degrees per axis, about
    /// <paramref name="vibrato"/> swings a second, and comes back to rest. The same runtime seed gives the same shake.
    /// </summary>
    public static Tween DOShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.Runtime.Tweens.CreateShake(transform, duration, strength, vibrato, randomness, fadeOut);
    }

    /// <summary>Shakes about z only, the axis a 2D object turns about.</summary>
    public static Tween DOShakeRotation(this Transform transform, float duration, float strength = 90, int vibrato = 10,
        float randomness = 90, bool fadeOut = true) =>
        transform.DOShakeRotation(duration, new Vector3(0, 0, strength), vibrato, randomness, fadeOut);

    /// <summary>Opacity of a sprite renderer, image, text or canvas group.</summary>
    public static Tween DOFade(this IHasAlpha target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Runtime runtime = target is Component c ? c.Runtime : Runtime.Current;
        return runtime.Tweens.Create(TweenKind.Alpha, target, target, new Vector3(alpha, 0, 0), duration);
    }

    /// <summary>Kills the tweens of this transform; answers how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.Runtime.Tweens.KillTarget(transform, complete);
    }

    /// <summary>Kills the tweens that belong to this component (fades, tweens given it as target).</summary>
    public static int DOKill(this Component component, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Runtime.Tweens.KillTarget(component, complete);
    }

    private static Tween Make(Transform transform, TweenKind kind, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.Runtime.Tweens.Create(kind, transform, transform, end, duration);
    }

    private static Tween MakeRotation(Transform transform, TweenKind kind, float degrees, float duration, RotateMode mode)
    {
        Tween tween = Make(transform, kind, new Vector3(degrees, 0, 0), duration);
        tween.RotateMode = mode;
        return tween;
    }
}
