using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;
using FruitRails.Game.Options;

namespace FruitRails.Game.Gun;

/// <summary>
/// The aim line assist: a dotted line from the muzzle along the barrel (for the exact-aim gun, towards the pointer,
/// where that gun would turn) up to the first collider a bullet meets, found by a physics ray cast over the layers
/// bullets collide with. Shown only while a level is played and the option is on; the dots are a fixed pool.
/// </summary>
public sealed class AimLine : Component
{
    /// <summary>Distance between two dots.</summary>
    public const float DotSpacing = 0.3f;

    /// <summary>How far the dots march per second (not with reduced motion).</summary>
    public const float MarchSpeed = 0.6f;

    private const int PoolSize = 90;

    private readonly List<SpriteRenderer> _dots = [];
    private SpriteRenderer? _end;
    private GameObject? _gunObject;
    private GunForShot? _gun;
    private Transform? _muzzle;
    private Transform? _breech;
    /// <summary>The play controller, handed over by the scene part that adds the line.</summary>
    public IPlayControl? mController;
    private int _mask;
    private float _march;

    /// <summary>Whether the line shows this frame.</summary>
    public bool Visible { get; private set; }

    /// <summary>Where the line starts (the muzzle), in world units.</summary>
    public Vector2 From { get; private set; }

    /// <summary>Where it ends: the first hit, or where it leaves the field.</summary>
    public Vector2 End { get; private set; }

    /// <summary>The collider the line ends at, or null when it leaves the field.</summary>
    public Collider2D? Hit { get; private set; }

    public override void Awake()
    {
        Sprite? dot = Runtime.Resources.LoadSprite("Sprites/aim_dot");
        for (int i = 0; i < PoolSize; i++)
        {
            GameObject go = Runtime.CreateObject("aim_dot", Transform);
            SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = dot;
            renderer.SortingOrder = PlaySceneContext.FruitOrder + 20;
            go.SetActive(false);
            _dots.Add(renderer);
        }
        GameObject end = Runtime.CreateObject("aim_hit", Transform);
        _end = end.AddComponent<SpriteRenderer>();
        _end.Sprite = Runtime.Resources.LoadSprite("Sprites/aim_hit");
        _end.SortingOrder = PlaySceneContext.FruitOrder + 21;
        end.SetActive(false);
    }

    public override void Start()
    {
        // exactly what a bullet collides with, as the play field's layer matrix says
        _mask = 0;
        for (int layer = 0; layer < 32; layer++)
        {
            if (Runtime.Physics.GetLayerCollision(ConstDef.LAYER_WAPEN, layer))
            {
                _mask |= 1 << layer;
            }
        }
    }

    public override void LateUpdate()
    {
        GameOptions options = GameOptions.Of(Runtime);
        if (!options.AimLine || mController is not { IsPlaying: true } || !FindGun())
        {
            Hide();
            return;
        }
        if (!Aim(out Vector2 origin, out Vector2 direction))
        {
            Hide();
            return;
        }
        float reach = ReachInField(origin, direction);
        RaycastHit2D? hit = reach > 0f ? Runtime.Physics.Raycast(origin, direction, reach, _mask, includeTriggers: false) : null;
        float length = hit?.Distance ?? reach;
        Visible = true;
        From = origin;
        End = origin + (direction * length);
        Hit = hit?.Collider;
        if (!options.ReducedMotion)
        {
            _march = (_march + (Runtime.Time.UnscaledDeltaTime * MarchSpeed)) % DotSpacing;
        }
        Draw(direction, length);
    }

    /// <summary>The muzzle and the way a bullet would leave it.</summary>
    private bool Aim(out Vector2 origin, out Vector2 direction)
    {
        origin = default;
        direction = default;
        if (_muzzle is not { } muzzle || _breech is not { } breech)
        {
            return false;
        }
        Vector2 m = Flat(muzzle.Position);
        Vector2 barrel = m - Flat(breech.Position);
        if (barrel.LengthSquared() < 1e-10f)
        {
            return false;
        }
        if (_gun?.mGunInfo?.mMotionType == ConfigOperator.EGunMotionType.EExactlyShot)
        {
            // this gun turns to the touch before it fires: the line goes where it would turn
            Vector2 pivot = Flat(_gunObject!.Transform.Position);
            Vector2 aimAt = AimReticle.Of(Runtime) is { Shown: true } reticle ? reticle.Position : Runtime.Camera.ScreenToWorld(Runtime.Pointer.Position);
            Vector2 toPointer = aimAt - pivot;
            float muzzleDistance = Vector2.Distance(m, pivot);
            if (toPointer.LengthSquared() > muzzleDistance * muzzleDistance)
            {
                direction = Vector2.Normalize(toPointer);
                origin = pivot + (direction * muzzleDistance);
                return true;
            }
        }
        direction = Vector2.Normalize(barrel);
        origin = m;
        return true;
    }

    private bool FindGun()
    {
        if (_gunObject is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            return true;
        }
        _gunObject = Runtime.Find(ConstDef.NAME_GB_GUN);
        _gun = _gunObject?.GetComponent<GunForShot>();
        _muzzle = _gunObject?.Transform.FindDeep("bullet_pos1");
        _breech = _gunObject?.Transform.FindDeep("bullet_pos2");
        return _gunObject is not null;
    }

    private void Draw(Vector2 direction, float length)
    {
        int shown = 0;
        for (float d = DotSpacing - _march; d < length - (DotSpacing * 0.5f) && shown < _dots.Count; d += DotSpacing)
        {
            SpriteRenderer dot = _dots[shown++];
            Vector2 p = From + (direction * d);
            // behind fruits, decorations and the HUD (z 0 and nearer), in front of the rail beds and the field
            dot.Transform.Position = new Vector3(p, 1f);
            if (!dot.GameObject.ActiveSelf)
            {
                dot.GameObject.SetActive(true);
            }
        }
        for (int i = shown; i < _dots.Count && _dots[i].GameObject.ActiveSelf; i++)
        {
            _dots[i].GameObject.SetActive(false);
        }
        if (_end is not null)
        {
            bool showEnd = Hit is not null;
            if (_end.GameObject.ActiveSelf != showEnd)
            {
                _end.GameObject.SetActive(showEnd);
            }
            _end.Transform.Position = new Vector3(End, -4.5f);
        }
    }

    private void Hide()
    {
        if (!Visible)
        {
            return;
        }
        Visible = false;
        Hit = null;
        foreach (SpriteRenderer dot in _dots)
        {
            dot.GameObject.SetActive(false);
        }
        _end?.GameObject.SetActive(false);
    }

    /// <summary>How far a ray from <paramref name="origin"/> runs inside the design field (0 when it starts outside).</summary>
    internal static float ReachInField(Vector2 origin, Vector2 direction)
    {
        Vector2 half = Camera.DesignSize / 2f;
        if (MathF.Abs(origin.X) > half.X || MathF.Abs(origin.Y) > half.Y)
        {
            return 0f;
        }
        float t = float.PositiveInfinity;
        if (direction.X > 1e-6f)
        {
            t = MathF.Min(t, (half.X - origin.X) / direction.X);
        }
        else if (direction.X < -1e-6f)
        {
            t = MathF.Min(t, (-half.X - origin.X) / direction.X);
        }
        if (direction.Y > 1e-6f)
        {
            t = MathF.Min(t, (half.Y - origin.Y) / direction.Y);
        }
        else if (direction.Y < -1e-6f)
        {
            t = MathF.Min(t, (-half.Y - origin.Y) / direction.Y);
        }
        return float.IsFinite(t) ? t : 0f;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
