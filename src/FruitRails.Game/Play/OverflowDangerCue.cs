using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Game.Config;

namespace FruitRails.Game.Play;

/// <summary>
/// The visual overflow warning: as the fallen fruits of a rail pile up towards the rail's overflow flag (a gate,
/// say), a red glow and a warning sign pulse over the flag, faster and stronger the closer the pile comes, so the
/// danger is never told by sound alone. It measures the pile the way the overflow rule does (towards the flag's y
/// for a horizontal stack, its x for a vertical one) and counts only fruits that have come to rest. It only looks.
/// </summary>
public sealed class OverflowDangerCue : Component
{
    /// <summary>The pile is watched from this far below (or beside) the flag.</summary>
    public const float WatchDistance = 2.5f;

    /// <summary>A fruit slower than this (units per second) has come to rest on the pile.</summary>
    public const float RestSpeed = 0.6f;

    /// <summary>Pulses per second from the first warning to the last; kept under three flashes a second.</summary>
    public const float SlowestPulse = 0.8f;
    public const float FastestPulse = 2.8f;

    // how quickly the shown closeness follows the measured one (per second): a fruit passing by does not flash
    private const float Follow = 4f;

    private readonly Dictionary<PathObj, Cue> _cues = [];
    private readonly List<PathObj> _gone = [];
    private MainController? _controller;

    public override void Start() => _controller = GetComponent<MainController>() ?? Runtime.Find("GameController")?.GetComponent<MainController>();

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

    /// <summary>0 when the resting pile is <see cref="WatchDistance"/> or more from the flag, 1 when it reaches it.</summary>
    internal static float Measure(PathObj path, GameObject flag)
    {
        Vector3 f = flag.Transform.Position;
        Vector3 s = path.mSplineObj.Transform.Position;
        float nearest = float.PositiveInfinity;
        foreach (GameObject fruit in path.mAllObsList)
        {
            if (fruit.IsDestroyed || !fruit.ActiveInHierarchy || fruit.GetComponent<PathController>() is not null
                || fruit.Layer is not (ConstDef.LAYER_PHYSICS2D or ConstDef.LAYER_PHYSICS2D_V or ConstDef.LAYER_PHYSICS2D_H)
                || fruit.GetComponent<Rigidbody2D>() is not { } body || body.Velocity.LengthSquared() > RestSpeed * RestSpeed)
            {
                continue;
            }
            Vector3 p = fruit.Transform.Position;
            // the fruit's edge, not its centre, is what touches the next fruit at the flag
            float edge = fruit.Transform.LossyScale.Y * 0.36f;
            float d = path.mRailInfo.mLayerId switch
            {
                ConstDef.LAYER_FRUIT_H => f.Y - (p.Y + edge),
                ConstDef.LAYER_FRUIT_V when f.X >= s.X => f.X - (p.X + edge),
                ConstDef.LAYER_FRUIT_V => (p.X - edge) - f.X,
                _ => float.PositiveInfinity,
            };
            nearest = MathF.Min(nearest, d);
        }
        return float.IsFinite(nearest) ? Math.Clamp(1f - (nearest / WatchDistance), 0f, 1f) : 0f;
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
            _root.Transform.Position = new Vector3(f.X, f.Y, -3f);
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
