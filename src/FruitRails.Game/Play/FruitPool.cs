using FruitRails.Engine.Scenes;

namespace FruitRails.Game.Play;

/// <summary>
/// Fruits that rode off the end of a rail, kept inactive for the next fruit a rail produces: copying the template
/// builds every component and physics body anew, which on the busiest levels was the field's remaining garbage.
/// A fruit is handed out again only a frame after it came back, once the physics step has ended its contacts.
/// </summary>
public sealed class FruitPool
{
    private readonly Queue<(GameObject Fruit, long Frame)> _free = new();

    public int Count => _free.Count;

    /// <summary>Takes a fruit that came back before this frame, or copies the template when there is none.</summary>
    public GameObject Take(Engine.Runtime runtime, GameObject template)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(template);
        while (_free.TryPeek(out (GameObject Fruit, long Frame) entry) && entry.Frame < runtime.Time.FrameCount)
        {
            _free.Dequeue();
            if (!entry.Fruit.IsDestroyed)
            {
                return entry.Fruit;
            }
        }
        return runtime.Instantiate(template);
    }

    /// <summary>Hides the fruit at once (name lookups never find it) and keeps it for a later <see cref="Take"/>.</summary>
    public void Return(GameObject fruit)
    {
        ArgumentNullException.ThrowIfNull(fruit);
        if (fruit.IsDestroyed)
        {
            return;
        }
        fruit.GetComponent<ObstacleFruit>()?.resetForReuse();
        fruit.SetActive(false);
        _free.Enqueue((fruit, fruit.Runtime.Time.FrameCount));
    }

    /// <summary>Destroys the kept fruits (the level's end).</summary>
    public void Clear()
    {
        while (_free.TryDequeue(out (GameObject Fruit, long Frame) entry))
        {
            if (!entry.Fruit.IsDestroyed)
            {
                entry.Fruit.Runtime.Destroy(entry.Fruit);
            }
        }
    }
}
