/*
 * Runs one scene in two physics worlds, the engine's PhysicsWorld and a bare Aether World, so that
 * their step times can be compared. Setup builds both from the same helpers (Walls, PileSpot,
 * TriggerSpot, RailPosition) and then steps both until the pile has settled. Each step method
 * advances its own clock, places the kinematic circles by RailPosition and steps its world. A
 * change to one scene builder needs its match in the other, or the ratio compares different
 * scenes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = FruitRails.Engine.Physics.BodyType;

namespace FruitRails.Bench.Engine;

/// <summary>
/// One physics step of 300 bodies: 200 dynamic circles piled in a box and 100 kinematic circles moved by
/// code along two crossing rails through the top of the pile and through 8 static triggers. Beside it, the
/// same scene in a bare Aether world stepped directly (kinematic bodies teleported, no events), so the ratio
/// is what the engine layer adds. Goal: about 0.5 ms per step, no allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float Dt = 1f / 60f;
    private const int Dynamic = 200;
    private const int Kinematic = 100;
    private const float Radius = 0.2f;
    private const float RailSpeed = 2f;
    private const float RailLength = 25f;

    /// <summary>
    /// Entry i of this list and of the next is the circle that RailPosition places for i, so both
    /// must be filled in creation order.
    /// </summary>
    private readonly List<Transform> _kinematicTransforms = [];
    private readonly List<Body> _kinematicBodies = [];
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private World _world = null!;
    /// <summary>
    /// One clock per world, because Setup steps both in turn: a shared clock would move the circles
    /// two time steps for each step of a world.
    /// </summary>
    private float _engineTime;
    private float _aetherTime;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(options: new HeadlessOptions { ThrowOnComponentError = false });
        _physics = _host.Runtime.Physics;
        BuildEngineScene();
        _world = new World(new AVector2(0, -9.81f));
        BuildAetherScene();
        // let the pile settle so the timed steps are steady state
        for (int i = 0; i < 300; i++)
        {
            // 300 steps of 1/60 s are 5 s of simulated time; the timed steps carry on from there.
            EngineStep();
            AetherStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void AetherStep()
    {
        _aetherTime += Dt;
        for (int i = 0; i < _kinematicBodies.Count; i++)
        {
            Vector2 p = RailPosition(i, _aetherTime);
            _kinematicBodies[i].SetTransform(new AVector2(p.X, p.Y), 0f);
        }
        _world.Step(Dt);
    }

    [Benchmark]
    public void EngineStep()
    {
        _engineTime += Dt;
        for (int i = 0; i < _kinematicTransforms.Count; i++)
        {
            Vector2 p = RailPosition(i, _engineTime);
            _kinematicTransforms[i].Position = new Vector3(p, 0);
        }
        // Steps the physics world alone, not Runtime.Step, so the rest of an engine frame stays
        // out of the figure.
        _physics.Step(Dt);
    }

    /// <summary>
    /// A floor with its top at y = -4 and two side walls with inner faces at x = -5 and x = 5; the
    /// box is open at the top.
    /// </summary>
    private static IEnumerable<(Vector2 Center, Vector2 Size)> Walls() =>
    [
        (new Vector2(0, -4.5f), new Vector2(11, 1)),
        (new Vector2(-5.5f, -1), new Vector2(1, 8)),
        (new Vector2(5.5f, -1), new Vector2(1, 8)),
    ];

    /// <summary>
    /// Fills rows of 23 from the floor up: i = 25 is column 2 of row 1, at (-3.76, -3.28). The 0.42
    /// spacing is more than the 0.4 diameter, so the circles start without overlap.
    /// </summary>
    private static Vector2 PileSpot(int i) => new(-4.6f + (i % 23 * 0.42f), -3.7f + (i / 23 * 0.42f));

    /// <summary>
    /// Spots run from x = -7 to x = 7 for i = 0 to 7, at a height midway between the rails (-1 and
    /// -0.9), so that circles of both rails cross them.
    /// </summary>
    private static Vector2 TriggerSpot(int i) => new(-7f + (i * 2f), -0.95f);

    /// <summary>Two rails, one each way, 0.1 apart: fruits of the two rails overlap where they pass.</summary>
    private static Vector2 RailPosition(int i, float time)
    {
        bool second = i % 2 == 1;
        // Each rail has 50 circles, so neighbours start 25 / 50 = 0.5 apart, more than a diameter.
        float start = i / 2 * (RailLength / (Kinematic / 2));
        float along = (start + ((second ? -1 : 1) * RailSpeed * time)) % RailLength;
        // The C# remainder keeps the sign of the dividend, so the backward rail has to be lifted
        // into the range 0 to 25. For i = 3 at time 1, 0.5 - 2 = -1.5 becomes 23.5, which gives x
        // = 11.
        if (along < 0)
        {
            along += RailLength;
        }
        return new Vector2(along - (RailLength / 2), second ? -0.9f : -1f);
    }

    private void BuildEngineScene()
    {
        foreach ((Vector2 center, Vector2 size) in Walls())
        {
            GameObject wall = _host.Runtime.CreateObject("wall");
            wall.Transform.Position = new Vector3(center, 0);
            wall.AddComponent<BoxCollider2D>().Size = size;
        }
        for (int i = 0; i < 8; i++)
        {
            GameObject judger = _host.Runtime.CreateObject("judger");
            judger.Transform.Position = new Vector3(TriggerSpot(i), 0);
            BoxCollider2D box = judger.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.3f, 0.6f);
            box.IsTrigger = true;
        }
        for (int i = 0; i < Dynamic; i++)
        {
            GameObject fruit = _host.Runtime.CreateObject("fallen");
            fruit.Transform.Position = new Vector3(PileSpot(i), 0);
            // The counterpart of FixedRotation in the Aether scene: the circles slide and fall but
            // do not roll.
            fruit.AddComponent<Rigidbody2D>().FreezeRotation = true;
            fruit.AddComponent<CircleCollider2D>().Radius = Radius;
        }
        for (int i = 0; i < Kinematic; i++)
        {
            GameObject fruit = _host.Runtime.CreateObject("rail");
            fruit.Transform.Position = new Vector3(RailPosition(i, 0), 0);
            // Gravity and contacts do not move a kinematic body, so its place comes from
            // EngineStep alone.
            fruit.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
            fruit.AddComponent<CircleCollider2D>().Radius = Radius;
            _kinematicTransforms.Add(fruit.Transform);
        }
    }

    private void BuildAetherScene()
    {
        foreach ((Vector2 center, Vector2 size) in Walls())
        {
            Body wall = _world.CreateBody(new AVector2(center.X, center.Y), 0f, ABodyType.Static);
            wall.CreateRectangle(size.X, size.Y, 1f, AVector2.Zero).Friction = 0.4f;
        }
        for (int i = 0; i < 8; i++)
        {
            Vector2 p = TriggerSpot(i);
            Body judger = _world.CreateBody(new AVector2(p.X, p.Y), 0f, ABodyType.Static);
            judger.CreateRectangle(0.3f, 0.6f, 1f, AVector2.Zero).IsSensor = true;
        }
        // Mass is density times area, so this gives each dynamic circle a mass of 1: the area is
        // about 0.126 and the density about 7.96.
        float density = 1f / (MathF.PI * Radius * Radius);
        for (int i = 0; i < Dynamic; i++)
        {
            Vector2 p = PileSpot(i);
            Body fruit = _world.CreateBody(new AVector2(p.X, p.Y), 0f, ABodyType.Dynamic);
            fruit.FixedRotation = true;
            fruit.CreateCircle(Radius, density).Friction = 0.4f;
        }
        for (int i = 0; i < Kinematic; i++)
        {
            Vector2 p = RailPosition(i, 0);
            Body fruit = _world.CreateBody(new AVector2(p.X, p.Y), 0f, ABodyType.Kinematic);
            // A teleported circle has no velocity, which looks like rest to the world; this keeps
            // it from being put to sleep.
            fruit.SleepingAllowed = false;
            fruit.CreateCircle(Radius, 1f).Friction = 0.4f;
            _kinematicBodies.Add(fruit);
        }
    }
}
