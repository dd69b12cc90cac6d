namespace FruitRails.Server.Storage;

/// <summary>
/// The leaderboard in memory, in rank order: loaded from the store at start and fed every committed submission,
/// it answers rank and top rows without touching the store. Applies the same rule as the store's upsert: the best
/// score wins, among equal scores the earliest time; the name applied last stays. Applying a row again changes
/// nothing, so a feed may deliver a change more than once. The players are a packed <see cref="LeaderboardTable"/>
/// and the order is their entry numbers in sorted blocks: about 60 bytes a player, where an object per player
/// with its strings took about 200.
/// </summary>
public sealed class LeaderboardIndex
{
    private readonly Lock _lock = new();
    private LeaderboardTable _players;
    private SortedBlockList<int> _order;
    // the top rows are shared by every view until the board changes
    private IReadOnlyList<LeaderboardRow> _top = [];
    private int _topCount = -1;

    public LeaderboardIndex()
    {
        _players = new LeaderboardTable();
        _players.Take();
        _order = new SortedBlockList<int>(_players.RankOrder);
    }

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _players.Count;
            }
        }
    }

    /// <summary>Replaces the whole board with rows read from the store (one per player, any order).</summary>
    public void Load(IEnumerable<(string UserId, string Name, long Score, long AchievedAt)> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var table = new LeaderboardTable();
        foreach ((string userId, string name, long score, long achievedAt) in rows)
        {
            table.Add(userId, name, score, achievedAt);
        }
        Load(table);
    }

    /// <summary>Replaces the whole board with the rows gathered in <paramref name="table"/>, which the index keeps.</summary>
    public void Load(LeaderboardTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.Take();
        var order = new SortedBlockList<int>(table.RankOrder);
        order.Reset(table.Sorted());
        lock (_lock)
        {
            // the new board takes the place of the old one: no second copy of a large board at once
            _players = table;
            _order = order;
            _topCount = -1;
        }
    }

    public void Apply(string userId, string name, long score, long achievedAt)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(name);
        lock (_lock)
        {
            int entry = _players.IndexOf(userId);
            if (entry < 0)
            {
                _order.Add(_players.Append(userId, name, score, achievedAt));
                _topCount = -1;
                return;
            }
            if (_players.Rename(entry, name))
            {
                _topCount = -1;
            }
            if (_players.Improves(entry, score, achievedAt))
            {
                // out of the order under the old key, back in under the new one
                _order.Remove(entry);
                _players.SetBest(entry, score, achievedAt);
                _order.Add(entry);
                _topCount = -1;
            }
        }
    }

    public LeaderboardView View(string userId, int top)
    {
        ArgumentNullException.ThrowIfNull(userId);
        lock (_lock)
        {
            if (_topCount != top)
            {
                LeaderboardTable players = _players;
                _top = _order.Take(top).ConvertAll(entry => new LeaderboardRow(players.NameOf(entry), players.ScoreOf(entry))).AsReadOnly();
                _topCount = top;
            }
            int own = _players.IndexOf(userId);
            return own >= 0
                ? new LeaderboardView(_players.ScoreOf(own), _order.IndexOf(own) + 1, _top)
                : new LeaderboardView(0, 0, _top);
        }
    }
}
