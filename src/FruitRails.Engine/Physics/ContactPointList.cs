using System.Collections;
using System.Numerics;

namespace FruitRails.Engine.Physics;

/// <summary>The up to two world points of a contact, held in place so a reused record allocates nothing.</summary>
internal sealed class ContactPointList : IReadOnlyList<Vector2>
{
    private Vector2 _first;
    private Vector2 _second;

    public int Count { get; private set; }

    public Vector2 this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return index == 0 ? _first : _second;
        }
    }

    public void Set(int count, Vector2 first, Vector2 second)
    {
        Count = Math.Clamp(count, 0, 2);
        _first = first;
        _second = second;
    }

    public IEnumerator<Vector2> GetEnumerator()
    {
        for (int i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
