/*
 * Turns the physics callbacks an object receives into strings such as "collision-enter wall", so a
 * test can compare a whole sequence of contacts at once. Every callback goes through Add, which
 * appends to the event list and to the list of x positions together, so the same index in both
 * belongs to the same contact.
 */
using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Tests.Physics;

/// <summary>Records the contacts its object receives, with the object's x at each.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Events { get; } = [];

    public List<float> XAtEvent { get; } = [];

    public SeenCollision? LastEnter { get; private set; }

    public SeenCollision? LastExit { get; private set; }

    public Action<Collision2D>? OnEnter { get; set; }

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public override void OnTriggerEnter2D(Collider2D other) => Add("trigger-enter " + other.Name);

    public override void OnTriggerExit2D(Collider2D other) => Add("trigger-exit " + other.Name);

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        LastEnter = SeenCollision.Of(collision);
        Add("collision-enter " + collision.GameObject.Name);
        // Called after the contact is stored and logged, so a handler already finds it in
        // LastEnter and Events.
        OnEnter?.Invoke(collision);
    }

    public override void OnCollisionExit2D(Collision2D collision)
    {
        LastExit = SeenCollision.Of(collision);
        Add("collision-exit " + collision.GameObject.Name);
    }

    private void Add(string e)
    {
        Events.Add(e);
        XAtEvent.Add(Transform.Position.X);
    }
}
