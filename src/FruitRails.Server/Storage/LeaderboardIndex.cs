namespace FruitRails.Server.Storage;

/// <summary>
/// The leaderboard in memory, in rank order, for a store that one process owns: loaded at start and fed
/// every committed submission in commit order, it answers rank and top rows without touching the store.
/// Applies the same rule as the store's upsert: the best score wins, among equal scores the earliest time.
/// </summary>
public sealed class LeaderboardIndex
{
    private readonly Lock _lock = new();
    private readonly SortedBlockList<RankKey> _order = new(RankKey.Order);
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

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

    public void Apply(string userId, string name, long score, long achievedAt)
    {
        lock (_lock)
        {
            if (!_entries.TryGetValue(userId, out Entry? entry))
            {
                entry = new Entry(new RankKey(score, achievedAt, userId), name);
                _entries.Add(userId, entry);
                _order.Add(entry.Key);
                return;
            }
            entry.Name = name;
            var candidate = new RankKey(score, achievedAt, userId);
            if (candidate < entry.Key)
            {
                _order.Remove(entry.Key);
                entry.Key = candidate;
                _order.Add(candidate);
            }
        }
    }

    public LeaderboardView View(string userId, int top)
    {
        lock (_lock)
        {
            List<LeaderboardRow> rows = _order.Take(top).ConvertAll(key => new LeaderboardRow(_entries[key.UserId].Name, key.Score));
            return _entries.TryGetValue(userId, out Entry? own)
                ? new LeaderboardView(own.Key.Score, _order.IndexOf(own.Key) + 1, rows)
                : new LeaderboardView(0, 0, rows);
        }
    }

    private sealed class Entry(RankKey key, string name)
    {
        public RankKey Key { get; set; } = key;

        public string Name { get; set; } = name;
    }
}
