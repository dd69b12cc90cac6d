using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Splines;

/// <summary>
/// Moves its object along a <see cref="Splines.Spline"/> at <see cref="Speed"/> world units per second of scaled
/// time, measured along the path. A control point is reached when the controller arrives at it or passes it while
/// moving (not where it starts); every point passed in a step is reported in the order passed, then the end.
/// When the spline is stretched, the controller keeps its place on the path rather than its distance.
/// It belongs on another object than the spline's own: moving that object would move the path with it.
/// </summary>
public sealed class PathController : Component
{
    /// <summary>Paths shorter than this are points: nothing to travel, nothing to report.</summary>
    private const float MinLength = 1e-4f;

    private Spline? _spline;
    private float _distance;
    private bool _reverse;

    /// <summary>Path length at the last step, to keep the place when the spline is stretched.</summary>
    private float _length = -1;

    /// <summary>Bumped by whatever re-aims the controller, so a step stops when an event handler did so.</summary>
    private int _version;

    public Spline? Spline
    {
        get => _spline;
        set
        {
            _spline = value;
            _distance = 0;
            _length = -1;
            // a new path starts with no point reached, whether the controller is new or re-aimed
            LastControlPoint = -1;
            _version++;
            if (IsStarted)
            {
                Place();
            }
        }
    }

    /// <summary>World units per second along the path.</summary>
    public float Speed { get; set; }

    /// <summary>Travels towards the start. Ping-pong turns flip it.</summary>
    public bool Reverse
    {
        get => _reverse;
        set
        {
            _reverse = value;
            _version++;
        }
    }

    public WrapMode WrapMode { get; set; } = WrapMode.Loop;

    /// <summary>World distance from the start of the path.</summary>
    public float Distance
    {
        get => _distance;
        set => SetDistance(value);
    }

    /// <summary>Moving each frame; a new controller plays by itself.</summary>
    public bool Playing { get; private set; } = true;

    /// <summary>Turns the object to face its way along the path.</summary>
    public bool FollowRotation { get; set; }

    /// <summary>Index of the control point last reached; -1 before the first.</summary>
    public int LastControlPoint { get; private set; } = -1;

    public event Action<PathController, int>? ControlPointReached;

    /// <summary>Raised on arriving at the end the controller travels to (the start, going in reverse).</summary>
    public event Action<PathController>? EndReached;

    public void Play() => Playing = true;

    /// <summary>Stands still where it is.</summary>
    public void Stop() => Playing = false;

    /// <summary>Puts the object <paramref name="distance"/> world units along the path at once, reporting nothing.</summary>
    public void SetDistance(float distance)
    {
        _version++;
        if (_spline is { IsDestroyed: false } spline)
        {
            float length = spline.Length;
            _length = length;
            distance = length <= 0 ? 0 : spline.Closed ? Repeat(distance, length) : Math.Clamp(distance, 0, length);
        }
        _distance = float.IsFinite(distance) ? distance : 0;
        Place();
    }

    public override void Start() => Place();

    public override void Update()
    {
        if (Playing)
        {
            Advance(Speed * Runtime.Time.DeltaTime);
        }
    }

    protected internal override void OnCloned(Component source)
    {
        // a copy starts with no listeners of its own
        ControlPointReached = null;
        EndReached = null;
        _length = -1;
    }

    private void Advance(float amount)
    {
        if (_spline is not { IsDestroyed: false } spline)
        {
            return;
        }
        float length = spline.Length;
        if (length < MinLength)
        {
            _distance = 0;
            Place();
            return;
        }
        if (_length > 0 && length != _length)
        {
            _distance = Math.Clamp(_distance * (length / _length), 0, length);
        }
        _length = length;
        int version = ++_version;
        bool forward = (amount >= 0) != _reverse;
        amount = Math.Abs(amount);
        float d = _distance;
        bool closed = spline.Closed;
        int last = spline.PointCount - 1;
        while (amount > 0)
        {
            if (forward ? d >= length : d <= 0)
            {
                // standing on the end it heads for (its start position, or put there): leave it without an arrival
                if (WrapMode == WrapMode.Clamp)
                {
                    break;
                }
                if (WrapMode == WrapMode.Loop)
                {
                    d = forward ? 0 : length;
                }
                else
                {
                    forward = !forward;
                    _reverse = !_reverse;
                }
                continue;
            }
            if (forward)
            {
                float to = d + amount;
                if (to < length)
                {
                    if (!PassForward(spline, d, to, version))
                    {
                        return;
                    }
                    d = to;
                    break;
                }
                if (!PassForward(spline, d, length, version) || !RaiseEnd(version))
                {
                    return;
                }
                amount = to - length;
                d = length;
            }
            else
            {
                float to = d - amount;
                if (to > 0)
                {
                    if (!PassBackward(spline, d, to, version))
                    {
                        return;
                    }
                    d = to;
                    break;
                }
                if (!PassBackward(spline, d, 0, version) || !RaiseEnd(version))
                {
                    return;
                }
                amount = -to;
                d = 0;
            }
            switch (WrapMode)
            {
                case WrapMode.Loop:
                    // a closed path's ends are one point, already reported; an open one jumps to its other end
                    d = forward ? 0 : length;
                    if (!closed && !Raise(forward ? 0 : last, d, version))
                    {
                        return;
                    }
                    break;
                case WrapMode.PingPong:
                    forward = !forward;
                    _reverse = !_reverse;
                    break;
                default:
                    amount = 0;
                    break;
            }
        }
        _distance = d;
        Place();
    }

    /// <summary>Reports the points in (from, to], in order.</summary>
    private bool PassForward(Spline spline, float from, float to, int version)
    {
        ReadOnlySpan<float> at = spline.PointDistances;
        int first = spline.Closed ? 1 : 0;
        for (int i = FirstAbove(at, from, first); i < at.Length && at[i] <= to; i++)
        {
            if (!Raise(i, at[i], version))
            {
                return false;
            }
            at = spline.PointDistances;
        }
        // on a closed path point 0 is also the end
        return !spline.Closed || to < _length || from >= _length || Raise(0, _length, version);
    }

    /// <summary>Reports the points in [to, from), last first.</summary>
    private bool PassBackward(Spline spline, float from, float to, int version)
    {
        ReadOnlySpan<float> at = spline.PointDistances;
        for (int i = FirstAbove(at, from, 0, inclusive: true) - 1; i >= 0 && at[i] >= to; i--)
        {
            if (!Raise(i, at[i], version))
            {
                return false;
            }
            at = spline.PointDistances;
        }
        return true;
    }

    /// <summary>First index from <paramref name="start"/> whose distance is above (or, inclusive, at least) <paramref name="d"/>.</summary>
    private static int FirstAbove(ReadOnlySpan<float> at, float d, int start, bool inclusive = false)
    {
        int lo = start;
        int hi = at.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (inclusive ? at[mid] < d : at[mid] <= d)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>Puts the object on the point and reports it; false when a handler stopped, moved or removed this controller.</summary>
    private bool Raise(int index, float distance, int version)
    {
        _distance = distance;
        LastControlPoint = index;
        Place();
        ControlPointReached?.Invoke(this, index);
        return Still(version);
    }

    private bool RaiseEnd(int version)
    {
        EndReached?.Invoke(this);
        return Still(version);
    }

    private bool Still(int version) => !IsDestroyed && Playing && _version == version && _spline is { IsDestroyed: false };

    private void Place()
    {
        if (_spline is not { IsDestroyed: false } spline || IsDestroyed)
        {
            return;
        }
        (Vector2 position, Vector2 tangent) = spline.Evaluate(_distance);
        Transform t = Transform;
        t.Position = new Vector3(position, t.Position.Z);
        if (FollowRotation)
        {
            Vector2 way = _reverse ? -tangent : tangent;
            t.Angle = MathF.Atan2(way.Y, way.X) * (180f / MathF.PI);
        }
    }

    private static float Repeat(float d, float length)
    {
        float r = d % length;
        return r < 0 ? r + length : r;
    }
}
