namespace FruitRails.Server.Limits;

/// <summary>
/// Counters in fixed time windows, one per key, for at most <see cref="Capacity"/> keys: when full, the key touched
/// longest ago is forgotten first, so memory stays bounded whatever the number of ids or addresses that come.
/// </summary>
public sealed class KeyedWindows
{
    private readonly Dictionary<string, LinkedListNode<Entry>> _entries = new(StringComparer.Ordinal);
    private readonly LinkedList<Entry> _byAge = new();
    private readonly Lock _lock = new();

    public KeyedWindows(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    public int Capacity { get; }

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _entries.Count;
            }
        }
    }

    /// <summary>Takes one from the key's allowance of <paramref name="limit"/> per <paramref name="window"/>; false when none is left.</summary>
    public bool TryTake(string key, int limit, TimeSpan window, DateTimeOffset now)
    {
        lock (_lock)
        {
            Entry entry = Touch(key, now);
            if (now - entry.WindowStart >= window)
            {
                entry.WindowStart = now;
                entry.Count = 0;
            }
            if (entry.Count >= limit)
            {
                return false;
            }
            entry.Count++;
            return true;
        }
    }

    /// <summary>Counts a failure; on the <paramref name="limit"/>-th in a window the key is locked for <paramref name="lockFor"/>. True when this one locked it.</summary>
    public bool RecordFailure(string key, int limit, TimeSpan window, TimeSpan lockFor, DateTimeOffset now)
    {
        lock (_lock)
        {
            Entry entry = Touch(key, now);
            if (now < entry.LockedUntil)
            {
                return false;
            }
            if (now - entry.WindowStart >= window)
            {
                entry.WindowStart = now;
                entry.Count = 0;
            }
            entry.Count++;
            if (entry.Count < limit)
            {
                return false;
            }
            entry.Count = 0;
            entry.LockedUntil = now + lockFor;
            return true;
        }
    }

    public bool IsLocked(string key, DateTimeOffset now)
    {
        lock (_lock)
        {
            return _entries.TryGetValue(key, out LinkedListNode<Entry>? node) && now < node.Value.LockedUntil;
        }
    }

    private Entry Touch(string key, DateTimeOffset now)
    {
        if (_entries.TryGetValue(key, out LinkedListNode<Entry>? node))
        {
            _byAge.Remove(node);
            _byAge.AddLast(node);
            return node.Value;
        }
        if (_entries.Count >= Capacity)
        {
            LinkedListNode<Entry> oldest = _byAge.First!;
            _byAge.RemoveFirst();
            _entries.Remove(oldest.Value.Key);
        }
        node = _byAge.AddLast(new Entry(key) { WindowStart = now, LockedUntil = DateTimeOffset.MinValue });
        _entries.Add(key, node);
        return node.Value;
    }

    private sealed class Entry(string key)
    {
        public string Key { get; } = key;

        public DateTimeOffset WindowStart { get; set; }

        public int Count { get; set; }

        public DateTimeOffset LockedUntil { get; set; }
    }
}
