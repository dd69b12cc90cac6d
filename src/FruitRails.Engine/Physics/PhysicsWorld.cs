namespace FruitRails.Engine.Physics;

/// <summary>The 2D physics world over Aether.Physics2D. (Being filled in.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    internal void Step(float deltaSeconds)
    {
        _ = _runtime;
        _ = deltaSeconds;
    }

    public void Dispose()
    {
    }
}
