using System.Collections;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Routines;

/// <summary>
/// A running iterator, stepped once per frame. It may yield null (next frame), an <see cref="IYieldInstruction"/>,
/// another <see cref="Routine"/> or a nested <see cref="IEnumerator"/> to wait for.
/// </summary>
public sealed class Routine : IYieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(IEnumerator body, Component? owner)
    {
        _stack.Push(body);
        Owner = owner;
        Scene = owner?.GameObject.Scene;
    }

    public Component? Owner { get; }

    internal Scene? Scene { get; }

    internal object? Waiting { get; set; }

    /// <summary>When the current timed wait ends, on the scaled or unscaled clock (the runner keeps it per routine).</summary>
    internal double Deadline { get; set; }

    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    bool IYieldInstruction.KeepWaiting(Time.GameTime time) => !IsDone;

    internal IEnumerator? Current => _stack.Count > 0 ? _stack.Peek() : null;

    internal void Push(IEnumerator e) => _stack.Push(e);

    internal void Pop()
    {
        _stack.Pop();
        if (_stack.Count == 0)
        {
            IsDone = true;
        }
    }
}
