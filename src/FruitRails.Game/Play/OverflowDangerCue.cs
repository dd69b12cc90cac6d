using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Game.Assets;
using FruitRails.Game.Assets.Templates;
using FruitRails.Game.Config;

namespace FruitRails.Game.Play;

/// <summary>
/// The visual overflow warning: as the fallen fruits of a rail pile up towards overflowing (past the rail's flag, a
/// gate say, and up to the rail), a red glow and a warning sign pulse over the flag, faster and stronger the closer
/// it comes, so the danger is never told by sound alone. It measures the pile by the overflow rule's geometry and
/// counts only fruits that have come to rest. It only looks: the rule itself is the rail's.
/// </summary>
public sealed class OverflowDangerCue : Component
{
    /// <summary>The pile is watched from this far from the flag's line and from the rail.</summary>
    public const float WatchDistance = 2f;

    /// <summary>A fruit slower than this (units per second) has come to rest on the pile.</summary>
    public const float RestSpeed = 0.6f;

    /// <summary>How finely the rail is followed when measuring a pile's gap to it (world units).</summary>
    public const float RailSampleSpacing = 0.2f;

    /// <summary>A fruit off its rail counts only after this long: it leaves the rail at rest before it falls.</summary>
    public const float SettleSeconds = 0.3f;

    /// <summary>Pulses per second from the first warning to the last; kept under three flashes a second.</summary>
    public const float SlowestPulse = 0.8f;
    public const float FastestPulse = 2.8f;

    // how quickly the shown closeness follows the measured one (per second): a fruit passing by does not flash
    private const float Follow = 4f;

    private readonly Dictionary<PathObj, Cue> _cues = [];
    private readonly List<PathObj> _gone = [];
    // when each fruit was first seen off its rail (game time)
    private readonly Dictionary<GameObject, double> _offRail = [];
    private readonly List<GameObject> _forget = [];
    private readonly List<Vector2> _railPoints = [];
    private MainController? _controller;

    public override void Start() => _controller = GetComponent<MainController>() ?? PlaySceneContext.Of(Runtime)?.Controller;

    /// <summary>How close the pile of rail <paramref name="railIndex"/> has come to its flag, 0 (far) to 1 (at it), as shown.</summary>
    public float Closeness(int railIndex)
    {
        foreach ((PathObj path, Cue cue) in _cues)
        {
            if (path.mIndex == railIndex)
            {
                return cue.Shown;
            }
        }
        return 0f;
    }

    /// <summary>Pulses per second for a closeness: faster as the pile comes closer.</summary>
    public static float PulseRate(float closeness) => SlowestPulse + ((FastestPulse - SlowestPulse) * Math.Clamp(closeness, 0f, 1f));

    public override void LateUpdate()
    {
        bool playing = _controller is { mGameState: MainController.EPlayState.EPlaying };
        float dt = Runtime.Time.DeltaTime;
        foreach (PathObj path in _cues.Keys)
        {
            if (_controller is null || !_controller.mPathObjList.Contains(path))
            {
                _gone.Add(path);
            }
        }
        foreach (PathObj path in _gone)
        {
            _cues[path].Destroy(Runtime);
            _cues.Remove(path);
        }
        _gone.Clear();
        foreach (GameObject fruit in _offRail.Keys)
        {
            if (fruit.IsDestroyed)
            {
                _forget.Add(fruit);
            }
        }
        foreach (GameObject fruit in _forget)
        {
            _offRail.Remove(fruit);
        }
        _forget.Clear();
        if (_controller is null)
        {
            return;
        }
        foreach (PathObj path in _controller.mPathObjList)
        {
            if (string.IsNullOrEmpty(path.mRailInfo.mFailFlagName))
            {
                continue;
            }
            if (!_cues.TryGetValue(path, out Cue? cue))
            {
                cue = new Cue();
                _cues[path] = cue;
            }
            if (cue.Flag is not { IsDestroyed: false })
            {
                cue.Flag = path.mFailObject ?? Runtime.Find(path.mRailInfo.mFailFlagName);
            }
            float target = playing && cue.Flag is not null ? Measure(path, cue.Flag) : 0f;
            cue.Shown += (target - cue.Shown) * Math.Min(1f, Follow * (playing ? dt : 1f));
            cue.Show(this, playing);
        }
    }

    public override void OnDestroy()
    {
        foreach (Cue cue in _cues.Values)
        {
            cue.Destroy(Runtime);
        }
        _cues.Clear();
    }

    /// <summary>
    /// 0 when no resting fruit is near overflowing, 1 when one is about to. A rail overflows where one of its fruits,
    /// still on the rail, touches the pile past the flag; so a fruit of the pile is as close to that as the nearer of
    /// its way to the flag's line and its gap to the rail allow, and the closest fruit counts.
    /// </summary>
    internal float Measure(PathObj path, GameObject flag)
    {
        double now = Runtime.Time.Time;
        Vector3 f = flag.Transform.Position;
        Vector3 s = path.mSplineObj.Transform.Position;
        bool sampled = false;
        float closest = 0f;
        foreach (GameObject fruit in path.mAllObsList)
        {
            if (fruit.IsDestroyed || !fruit.ActiveInHierarchy || fruit.GetComponent<PathController>() is not null
                || fruit.Layer is not (ConstDef.LAYER_PHYSICS2D or ConstDef.LAYER_PHYSICS2D_V or ConstDef.LAYER_PHYSICS2D_H))
            {
                continue;
            }
            if (!_offRail.TryGetValue(fruit, out double since))
            {
                _offRail[fruit] = now;
                continue;
            }
            if (now - since < SettleSeconds || fruit.GetComponent<Rigidbody2D>() is not { } body
                || body.Velocity.LengthSquared() > RestSpeed * RestSpeed)
            {
                continue;
            }
            Vector3 p = fruit.Transform.Position;
            // the fruit's edge, not its centre, is what a passing fruit touches
            float edge = fruit.Transform.LossyScale.Y * FruitTemplates.BodyRadius;
            float toFlag = path.mRailInfo.mLayerId switch
            {
                ConstDef.LAYER_FRUIT_H => f.Y - (p.Y + edge),
                ConstDef.LAYER_FRUIT_V when f.X >= s.X => f.X - (p.X + edge),
                ConstDef.LAYER_FRUIT_V => (p.X - edge) - f.X,
                _ => float.PositiveInfinity,
            };
            if (!sampled)
            {
                SampleRail(path.mSplineObj);
                sampled = true;
            }
            float toRail = DistanceToRail(new Vector2(p.X, p.Y)) - (2f * edge);
            float c = MathF.Min(Near(toFlag), Near(toRail));
            closest = MathF.Max(closest, c);
        }
        return closest;
    }

    private static float Near(float gap) => float.IsFinite(gap) ? Math.Clamp(1f - (gap / WatchDistance), 0f, 1f) : 0f;

    private void SampleRail(Spline spline)
    {
        _railPoints.Clear();
        float length = spline.Length;
        int count = Math.Clamp((int)MathF.Ceiling(length / RailSampleSpacing), 1, 400);
        for (int i = 0; i <= count; i++)
        {
            _railPoints.Add(spline.Evaluate(length * i / count).Position);
        }
    }

    private float DistanceToRail(Vector2 point)
    {
        float best = float.PositiveInfinity;
        foreach (Vector2 q in _railPoints)
        {
            best = MathF.Min(best, Vector2.DistanceSquared(point, q));
        }
        return MathF.Sqrt(best);
    }

    /// <summary>The glow and sign over one rail's flag.</summary>
    private sealed class Cue
    {
        public GameObject? Flag;
        public float Shown;
        private GameObject? _root;
        private SpriteRenderer? _glow;
        private SpriteRenderer? _sign;
        private float _phase;

        public void Show(OverflowDangerCue owner, bool playing)
        {
            bool visible = playing && Flag is not null && Shown > 0.02f;
            if (!visible)
            {
                _root?.SetActive(false);
                return;
            }
            if (_root is null || _root.IsDestroyed)
            {
                Build(owner);
            }
            _root!.SetActive(true);
            Vector3 f = Flag!.Transform.Position;
            // in front of the fruits that fall past it: a warning is never hidden
            _root.Transform.Position = new Vector3(f.X, f.Y, -9f);
            _phase = (_phase + (owner.Runtime.Time.DeltaTime * PulseRate(Shown))) % 1f;
            float wave = 0.5f + (0.5f * MathF.Sin(_phase * MathF.PI * 2f));
            _glow!.Alpha = MathF.Sqrt(Shown) * (0.35f + (0.65f * wave));
            _glow.Transform.LocalScale = new Vector3(0.85f + (0.25f * Shown));
            _sign!.Alpha = Math.Clamp(0.4f + Shown, 0f, 1f);
        }

        public void Destroy(Engine.Runtime runtime)
        {
            if (_root is { IsDestroyed: false } root)
            {
                runtime.Destroy(root);
            }
            _root = null;
        }

        private void Build(OverflowDangerCue owner)
        {
            Engine.Runtime runtime = owner.Runtime;
            _root = runtime.CreateObject("overflow_warning");
            GameObject glow = runtime.CreateObject("glow", _root.Transform);
            _glow = glow.AddComponent<SpriteRenderer>();
            _glow.Sprite = runtime.Resources.LoadSprite("Sprites/danger_glow");
            _glow.SortingOrder = PlayAssets.FruitOrder + 15;
            GameObject sign = runtime.CreateObject("sign", _root.Transform);
            sign.Transform.LocalPosition = new Vector3(0f, 1.1f, -0.1f);
            _sign = sign.AddComponent<SpriteRenderer>();
            _sign.Sprite = runtime.Resources.LoadSprite("Sprites/danger_sign");
            _sign.SortingOrder = PlayAssets.FruitOrder + 16;
        }
    }
}
