/*
 * Cuts a sprite's texture rectangle into a grid and moves the pieces on the CPU until their lives
 * run out. Spawn copies a renderer's look to a new object and calls Explode, which fills the
 * fragment array; Update then passes each frame's time to Simulate, which ages, moves, fades and
 * removes pieces. The live pieces are the first _count entries of the array, and their order
 * changes as pieces die. Grid, speed, spin and life settings are read by Explode, so set them
 * beforehand; gravity and fade are read at every step.
 */
using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Rendering;

/// <summary>
/// Breaks a sprite into a grid of pieces that fly out from its centre, spin, fall and fade; simulated here,
/// drawn by the front end from the sprite's own texture.
/// </summary>
public sealed class FragmentExplosion : Component
{
    private Fragment[] _fragments = [];
    private int _count;
    private Random _random = new(1);

    public Sprite? Sprite { get; private set; }

    public Color Color { get; set; } = Color.White;

    public int Columns { get; set; } = 3;

    public int Rows { get; set; } = 3;

    public float SpeedMin { get; set; } = 1.5f;

    public float SpeedMax { get; set; } = 3.5f;

    /// <summary>Largest spin in degrees per second.</summary>
    public float SpinMax { get; set; } = 360f;

    public Vector2 Gravity { get; set; } = new(0f, -12f);

    public float Life { get; set; } = 0.8f;

    /// <summary>Fraction of the life after which pieces start to fade.</summary>
    public float FadeFrom { get; set; } = 0.4f;

    public bool DestroyWhenFinished { get; set; } = true;

    public int SortingOrder { get; set; }

    public int Count => _count;

    /// <summary>
    /// A view of the working array, not a copy: take it afresh after each Simulate or Explode,
    /// which overwrite entries and change the count.
    /// </summary>
    public ReadOnlySpan<Fragment> Fragments => _fragments.AsSpan(0, _count);

    public bool IsAlive => _count > 0;

    /// <summary>Breaks a renderer's sprite where it stands, on a new object (the renderer's own can be destroyed).</summary>
    public static FragmentExplosion Spawn(SpriteRenderer renderer, int columns = 3, int rows = 3, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        GameObject go = renderer.Runtime.CreateObject("Fragments");
        go.Transform.Position = renderer.Transform.Position;
        FragmentExplosion fx = go.AddComponent<FragmentExplosion>();
        // The grid must be set before Explode reads it.
        fx.Columns = columns;
        fx.Rows = rows;
        fx.SortingOrder = renderer.SortingOrder;
        fx.Color = renderer.FinalColor;
        if (renderer.Sprite is { } sprite)
        {
            Vector3 s = renderer.Transform.LossyScale;
            fx.Explode(sprite, renderer.Transform.Position, renderer.Transform.Angle, new Vector2(s.X, s.Y), seed);
        }
        return fx;
    }

    /// <summary>Starts the pieces of <paramref name="sprite"/> drawn at a world position, angle and scale.</summary>
    public void Explode(Sprite sprite, Vector3 position, float angleDegrees, Vector2 scale, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Sprite = sprite;
        _random = new Random(seed);
        // No more columns than pixels, so each piece is at least one pixel wide, and at least one
        // column even when Columns is zero or negative.
        int cols = Math.Max(1, Math.Min(Columns, sprite.Rect.Width));
        int rows = Math.Max(1, Math.Min(Rows, sprite.Rect.Height));
        // The array only grows; a smaller grid reuses it and leaves stale entries beyond _count.
        if (_fragments.Length < cols * rows)
        {
            _fragments = new Fragment[cols * rows];
        }
        _count = 0;
        Vector2 world = sprite.WorldSize * scale;
        float rad = angleDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(rad);
        float sin = MathF.Sin(rad);
        // the pivot's offset from the sprite centre, in local units
        Vector2 centreOffset = (new Vector2(0.5f, 0.5f) - sprite.Pivot) * world;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                // Neighbouring pieces share the same integer edge, so rounding leaves no gap or
                // overlap: 10 pixels in 3 columns cut at 0, 3, 6 and 10, giving widths 3, 3 and 4.
                int x0 = sprite.Rect.X + (sprite.Rect.Width * c / cols);
                int x1 = sprite.Rect.X + (sprite.Rect.Width * (c + 1) / cols);
                int y0 = sprite.Rect.Y + (sprite.Rect.Height * r / rows);
                int y1 = sprite.Rect.Y + (sprite.Rect.Height * (r + 1) / rows);
                // piece centre relative to the sprite centre (texture rows run down, world y up)
                var local = new Vector2(
                    ((((x0 + x1) / 2f) - sprite.Rect.X) / sprite.Rect.Width - 0.5f) * world.X,
                    (0.5f - ((((y0 + y1) / 2f) - sprite.Rect.Y) / sprite.Rect.Height)) * world.Y) + centreOffset;
                var turned = new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
                // Pieces fly away from the given position, where the pivot lies; one centred on
                // it, like the middle of a 3 by 3 grid with a central pivot, has no direction and
                // goes straight up.
                Vector2 dir = turned.LengthSquared() > 1e-8f ? Vector2.Normalize(turned) : new Vector2(0f, 1f);
                float speed = SpeedMin + ((SpeedMax - SpeedMin) * NextFloat());
                // Every piece gets an extra 1.5 units per second upwards, a spin in either
                // direction up to SpinMax, and 80 to 120 % of Life, so 0.64 to 0.96 seconds by
                // default. The random draws run in the order speed, spin, life; reordering them
                // changes the result of a seed.
                _fragments[_count++] = new Fragment
                {
                    Source = new PixelRect(x0, y0, x1 - x0, y1 - y0),
                    Position = new Vector2(position.X, position.Y) + turned,
                    Velocity = (dir * speed) + new Vector2(0f, 1.5f),
                    Angle = angleDegrees,
                    Spin = (NextFloat() - 0.5f) * 2f * SpinMax,
                    Size = new Vector2(world.X * (x1 - x0) / sprite.Rect.Width, world.Y * (y1 - y0) / sprite.Rect.Height),
                    Life = Life * (0.8f + (0.4f * NextFloat())),
                    Alpha = 1f,
                };
            }
        }
    }

    public override void Update()
    {
        Simulate(Runtime.Time.DeltaTime);
        // The Sprite test keeps a component alive that has not exploded yet, since its count is
        // zero too.
        if (DestroyWhenFinished && Sprite is not null && _count == 0)
        {
            Runtime.Destroy(GameObject);
        }
    }

    public void Simulate(float dt)
    {
        int i = 0;
        while (i < _count)
        {
            ref Fragment f = ref _fragments[i];
            f.Age += dt;
            if (f.Age >= f.Life)
            {
                // The last live piece fills the gap, and i stays put so that the moved piece is
                // still stepped in this pass.
                _fragments[i] = _fragments[--_count];
                continue;
            }
            f.Velocity += Gravity * dt;
            f.Position += f.Velocity * dt;
            f.Angle += f.Spin * dt;
            float t = f.Age / f.Life;
            // With FadeFrom 0.4, a piece at 70 % of its life has alpha 1 - 0.3 / 0.6 = 0.5. As t
            // stays below 1 here, a FadeFrom of 1 never reaches the division.
            f.Alpha = t <= FadeFrom ? 1f : 1f - ((t - FadeFrom) / (1f - FadeFrom));
            i++;
        }
    }

    protected internal override void OnCloned(Component source)
    {
        // A new array keeps the clone from writing into the source's pieces.
        _fragments = [];
        _count = 0;
        _random = new Random(1);
    }

    private float NextFloat() => (float)_random.NextDouble();
}
