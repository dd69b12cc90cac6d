namespace FruitRails.Server.Storage;

/// <summary>
/// The leaderboard in memory, in rank order: loaded from the store at start and fed every committed submission,
/// it answers rank and top rows without touching the store. Applies the same rule as the store's upsert: the best
/// score wins, among equal scores the earliest time; the name applied last stays. Applying a row again changes
/// nothing, so a feed may deliver a change more than once.
/// </summary>
public sealed class LeaderboardIndex
{
    private readonly Lock _lock = new();
    private readonly SortedBlockList<RankKey> _order = new(RankKey.Order);
    private Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    // the top rows are shared by every view until the board changes
    private IReadOnlyList<LeaderboardRow> _top = [];
    private int _topCount = -1;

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

    /// <summary>Replaces the whole board with rows read from the store (one per player, any order).</summary>
    public void Load(IEnumerable<(string UserId, string Name, long Score, long AchievedAt)> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        // sized once: growing a board of a million by doubling would hold two tables at a time
        var entries = new Dictionary<string, Entry>(rows.TryGetNonEnumeratedCount(out int count) ? count : 0, StringComparer.Ordinal);
        foreach ((string userId, string name, long score, long achievedAt) in rows)
        {
            var key = new RankKey(score, achievedAt, userId);
            if (!entries.TryGetValue(userId, out Entry? entry))
            {
                entries.Add(userId, new Entry(key, name));
            }
            else if (key < entry.Key)
            {
                entry.Key = key;
            }
        }
        var keys = new RankKey[entries.Count];
        int i = 0;
        foreach (Entry entry in entries.Values)
        {
            keys[i++] = entry.Key;
        }
        Array.Sort(keys, RankKey.Order);
        lock (_lock)
        {
            // the new board takes the place of the old one: no second copy of a large board at once
            _entries = entries;
            _order.Reset(keys);
            _topCount = -1;
        }
    }

    public void Apply(string userId, string name, long score, long achievedAt)
    {
        lock (_lock)
        {
            var candidate = new RankKey(score, achievedAt, userId);
            if (!_entries.TryGetValue(userId, out Entry? entry))
            {
                entry = new Entry(candidate, name);
                _entries.Add(userId, entry);
                _order.Add(candidate);
                _topCount = -1;
                return;
            }
            if (!string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                entry.Name = name;
                _topCount = -1;
            }
            if (candidate < entry.Key)
            {
                _order.Remove(entry.Key);
                entry.Key = candidate;
                _order.Add(candidate);
                _topCount = -1;
            }
        }
    }

    public LeaderboardView View(string userId, int top)
    {
        lock (_lock)
        {
            if (_topCount != top)
            {
                _top = _order.Take(top).ConvertAll(key => new LeaderboardRow(_entries[key.UserId].Name, key.Score)).AsReadOnly();
                _topCount = top;
            }
            return _entries.TryGetValue(userId, out Entry? own)
                ? new LeaderboardView(own.Key.Score, _order.IndexOf(own.Key) + 1, _top)
                : new LeaderboardView(0, 0, _top);
        }
    }

    private sealed class Entry(RankKey key, string name)
    {
        public RankKey Key { get; set; } = key;

        public string Name { get; set; } = name;
    }
}
