/*
 * Reads and writes the value behind a tween, chosen by its TweenKind. Startup captures the
 * target's current value into From and Base, or StartRotation for turns and shakes, and turns the
 * end value into Change, the distance of one cycle. Write then places the target at Base + Change
 * × k, so it relies on Startup having filled those fields. Both share the manager's slot-indexed
 * arrays and the Tween object, and a new kind needs a matching case in each.
 */
using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Tweens;

/// <summary>Each tween kind's start (the value it captures and the change of one cycle) and its write on a step.</summary>
public sealed partial class TweenManager
{
    /// <summary>
    /// Progress k of 0 gives Base and 1 gives Base + Change; a k outside that range carries on past
    /// the ends, except for a shake, whose path clamps it.
    /// </summary>
    private void Write(int slot, float k)
    {
        ref TweenCore c = ref _cores[slot];
        Tween tween = _tweens[slot]!;
        object target = _targets[slot]!;
        Vector3 v = tween.Base + (tween.Change * k);
        switch (tween.Kind)
        {
            // Must come before the plain Float case: here the target is the array itself, and
            // casting it to a setter would throw.
            case TweenKind.Float when (c.Flags & TweenFlags.ArrayTarget) != 0:
                ((float[])target)[c.Index] = v.X;
                break;
            case TweenKind.Float:
                ((Action<float>)target)(v.X);
                break;
            case TweenKind.Position:
                ((Transform)target).Position = v;
                break;
            case TweenKind.PositionX:
                {
                    var t = (Transform)target;
                    // Reads the position afresh on each write, so y and z keep whatever other
                    // tweens or code set since the last step.
                    Vector3 p = t.Position;
                    t.Position = p with { X = v.X };
                    break;
                }
            case TweenKind.PositionY:
                {
                    var t = (Transform)target;
                    Vector3 p = t.Position;
                    // Single-axis kinds carry their number in X, so the y value comes from v.X.
                    t.Position = p with { Y = v.X };
                    break;
                }
            case TweenKind.LocalPosition:
                ((Transform)target).LocalPosition = v;
                break;
            case TweenKind.LocalPositionX:
                {
                    var t = (Transform)target;
                    t.LocalPosition = t.LocalPosition with { X = v.X };
                    break;
                }
            case TweenKind.LocalPositionY:
                {
                    var t = (Transform)target;
                    t.LocalPosition = t.LocalPosition with { Y = v.X };
                    break;
                }
            // Built from the captured start rotation, not the current one, so turns do not add up
            // from step to step.
            case TweenKind.Rotation:
                ((Transform)target).Rotation = Turn(tween, v.X);
                break;
            case TweenKind.LocalRotation:
                ((Transform)target).LocalRotation = Turn(tween, v.X);
                break;
            case TweenKind.Scale:
                ((Transform)target).LocalScale = v;
                break;
            case TweenKind.EulerRotation:
                ((Transform)target).Rotation = Transform.FromEuler(v);
                break;
            case TweenKind.Alpha:
                ((IHasAlpha)target).Alpha = v.X;
                break;
            case TweenKind.ShakeRotation:
                // Change is zero for a shake, so v plays no part and k alone picks the point on
                // the path.
                tween.ShakeProgress = k;
                ((Transform)target).LocalRotation = tween.StartRotation * ShakePath.Rotation(tween.ShakePoints!, k);
                break;
            default:
                break;
        }
    }

    /// <summary>The start rotation turned by <paramref name="degrees"/> about z: the object's own axis or the outer one.</summary>
    private static Quaternion Turn(Tween tween, float degrees)
    {
        // A quaternion product applies its right factor first: start × turn turns about the
        // object's own z, turn × start about the outer z.
        Quaternion turn = Transform.FromAngle(degrees);
        return tween.RotateMode == RotateMode.LocalAxisAdd ? tween.StartRotation * turn : turn * tween.StartRotation;
    }

    /// <summary>Captures the start value and works out the change of one cycle.</summary>
    private void Startup(int slot)
    {
        Tween tween = _tweens[slot]!;
        object target = _targets[slot]!;
        TweenKind kind = tween.Kind;
        Vector3 from = Vector3.Zero;
        float angle = 0;
        switch (kind)
        {
            case TweenKind.Float when target is float[] values:
                from.X = values[_cores[slot].Index];
                break;
            case TweenKind.Float:
                // Without a getter the tween starts from 0.
                from.X = tween.Getter?.Invoke() ?? 0;
                break;
            case TweenKind.Position:
                from = ((Transform)target).Position;
                break;
            case TweenKind.PositionX:
                from.X = ((Transform)target).Position.X;
                break;
            case TweenKind.PositionY:
                from.X = ((Transform)target).Position.Y;
                break;
            case TweenKind.LocalPosition:
                from = ((Transform)target).LocalPosition;
                break;
            case TweenKind.LocalPositionX:
                from.X = ((Transform)target).LocalPosition.X;
                break;
            case TweenKind.LocalPositionY:
                from.X = ((Transform)target).LocalPosition.Y;
                break;
            case TweenKind.Rotation:
                tween.StartRotation = ((Transform)target).Rotation;
                // The angle only serves to measure the turn below; from stays zero, because Base
                // is an offset from StartRotation.
                angle = Transform.AngleOf(tween.StartRotation);
                break;
            case TweenKind.LocalRotation:
                tween.StartRotation = ((Transform)target).LocalRotation;
                angle = Transform.AngleOf(tween.StartRotation);
                break;
            case TweenKind.Scale:
                from = ((Transform)target).LocalScale;
                break;
            case TweenKind.EulerRotation:
                from = Transform.EulerOf(((Transform)target).Rotation);
                break;
            case TweenKind.Alpha:
                from.X = ((IHasAlpha)target).Alpha;
                break;
            case TweenKind.ShakeRotation:
                tween.StartRotation = ((Transform)target).LocalRotation;
                break;
            default:
                break;
        }
        // Taken after the getter has run: an earlier ref would still point at the old array if
        // that call led to _cores being replaced.
        ref TweenCore c = ref _cores[slot];
        bool relative = (c.Flags & TweenFlags.Relative) != 0;
        tween.From = from;
        tween.Base = from;
        if (kind is TweenKind.Rotation or TweenKind.LocalRotation)
        {
            // rotations tween an angle offset from the start rotation
            float end = tween.End.X;
            // From 170° to -170° the difference is -340°: Fast turns 20°, FastBeyond360 the full
            // -340°, and the add modes or a relative tween turn by -170° itself.
            float turn = relative || tween.RotateMode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd
                ? end
                : tween.RotateMode == RotateMode.FastBeyond360 ? end - angle : ShortestTurn(end - angle);
            tween.Change = new Vector3(turn, 0, 0);
        }
        else if (kind == TweenKind.EulerRotation && !relative && tween.RotateMode != RotateMode.FastBeyond360)
        {
            // Each angle is shortened on its own. Relative and FastBeyond360 tweens skip this
            // branch and use the plain change below.
            Vector3 d = tween.End - from;
            tween.Change = tween.RotateMode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd
                ? tween.End
                : new Vector3(ShortestTurn(d.X), ShortestTurn(d.Y), ShortestTurn(d.Z));
        }
        else if (kind is TweenKind.ShakeRotation or TweenKind.Sequence)
        {
            // Resetting a sequence to -1 puts it before time 0, so callbacks placed at 0 fall
            // inside the first move and fire.
            tween.Change = Vector3.Zero;
            (tween as Sequence)?.ResetPosition();
        }
        else
        {
            // From 2 with an end of 5, a relative tween changes by 5 and reaches 7; otherwise it
            // changes by 3 and reaches 5.
            tween.Change = relative ? tween.End : tween.End - from;
        }
        // Set last, so an exception from the getter leaves the tween unstarted.
        c.Flags |= TweenFlags.Started;
    }

    /// <summary>
    /// Brings an angle into (-180, 180]. The remainder keeps its sign, hence both corrections: 270
    /// becomes -90, -190 becomes 170, and a half turn either way comes out as +180.
    /// </summary>
    private static float ShortestTurn(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }
        return d;
    }
}
