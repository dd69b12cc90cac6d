using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Rendering;

/// <summary>
/// Bursts (and optionally a steady stream) of particles that fly, fall, shrink and fade; simulated here, drawn by
/// the front end. Positions are in world space, so particles stay where they were emitted when the emitter moves.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles;
    private int _count;
    private float _emitCarry;
    private Random _random;

    public ParticleEffect()
    {
        _particles = new Particle[MaxParticles];
        _random = new Random(Seed);
    }

    public const int MaxParticles = 512;

    /// <summary>Null draws a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public float SpeedMin { get; set; } = 2f;

    public float SpeedMax { get; set; } = 5f;

    public float LifeMin { get; set; } = 0.4f;

    public float LifeMax { get; set; } = 0.8f;

    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9f);

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.25f;

    public float EndSize { get; set; } = 0.05f;

    /// <summary>Centre of the emission cone in degrees (90 = up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Width of the emission cone in degrees (360 = all round).</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Random offset of the birth point from the object, in world units.</summary>
    public float Radius { get; set; }

    public float SpinMax { get; set; }

    /// <summary>Particles per second while <see cref="Emitting"/>; 0 = bursts only.</summary>
    public float EmissionRate { get; set; }

    public bool Emitting { get; set; } = true;

    /// <summary>Particles emitted once when the effect starts; 0 = none.</summary>
    public int BurstOnStart { get; set; }

    public bool DestroyWhenFinished { get; set; }

    public bool UnscaledTime { get; set; }

    public bool Additive { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Seed of the effect's own random numbers, so runs repeat.</summary>
    public int Seed
    {
        get;
        set
        {
            field = value;
            _random = new Random(value);
        }
    } = 1;

    public int Count => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Alive while particles remain or it still streams.</summary>
    public bool IsAlive => _count > 0 || (Emitting && EmissionRate > 0f);

    /// <summary>A one-off burst at a world point that removes itself when its particles are gone.</summary>
    public static ParticleEffect SpawnBurst(Runtime runtime, Vector3 position, Color color, int count = 12, float size = 0.25f)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameObject go = runtime.CreateObject("Particles");
        go.Transform.Position = position;
        ParticleEffect fx = go.AddComponent<ParticleEffect>();
        fx.StartColor = color;
        fx.EndColor = color.WithAlpha(0f);
        fx.StartSize = size;
        fx.EndSize = size * 0.3f;
        fx.DestroyWhenFinished = true;
        fx.Burst(count);
        return fx;
    }

    public override void Start()
    {
        if (BurstOnStart > 0)
        {
            Burst(BurstOnStart);
        }
    }

    /// <summary>Emits <paramref name="count"/> particles at once from the object's position.</summary>
    public void Burst(int count)
    {
        Matrix4x4 m = Transform.LocalToWorld;
        var origin = new Vector2(m.M41, m.M42);
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            Emit(origin);
        }
    }

    public void Clear() => _count = 0;

    public override void Update()
    {
        float dt = UnscaledTime ? Runtime.Time.UnscaledDeltaTime : Runtime.Time.DeltaTime;
        Simulate(dt);
        if (DestroyWhenFinished && !IsAlive)
        {
            Runtime.Destroy(GameObject);
        }
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and emits the stream's share.</summary>
    public void Simulate(float dt)
    {
        if (Emitting && EmissionRate > 0f && dt > 0f)
        {
            _emitCarry += EmissionRate * dt;
            Matrix4x4 m = Transform.LocalToWorld;
            var origin = new Vector2(m.M41, m.M42);
            while (_emitCarry >= 1f)
            {
                _emitCarry -= 1f;
                if (_count < _particles.Length)
                {
                    Emit(origin);
                }
            }
        }
        float keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + (Gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            float t = p.Age / p.Life;
            p.Size = StartSize + ((EndSize - StartSize) * t);
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
    }

    protected internal override void OnCloned(Component source)
    {
        _particles = new Particle[MaxParticles];
        _count = 0;
        _random = new Random(Seed);
    }

    private void Emit(Vector2 origin)
    {
        float angle = (Direction + ((NextFloat() - 0.5f) * Spread)) * (MathF.PI / 180f);
        float speed = SpeedMin + ((SpeedMax - SpeedMin) * NextFloat());
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        Vector2 offset = Radius > 0f ? dir * (Radius * NextFloat()) : Vector2.Zero;
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = dir * speed,
            Life = LifeMin + ((LifeMax - LifeMin) * NextFloat()),
            Size = StartSize,
            Angle = NextFloat() * 360f,
            Spin = (NextFloat() - 0.5f) * 2f * SpinMax,
            Color = StartColor,
        };
    }

    private float NextFloat() => (float)_random.NextDouble();
}
