namespace FruitRails.Server.Storage;

/// <summary>The verified boards in memory, one <see cref="LeaderboardIndex"/> per board key, made on first use.</summary>
public sealed class VerifiedBoards
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, LeaderboardIndex> _boards = new(StringComparer.Ordinal);

    /// <summary>Replaces every board with rows read from the store.</summary>
    public void Load(IEnumerable<(string Board, string UserId, string Name, long Score, long AchievedAt)> rows)
    {
        foreach (IGrouping<string, (string Board, string UserId, string Name, long Score, long AchievedAt)> board in rows.GroupBy(r => r.Board, StringComparer.Ordinal))
        {
            Board(board.Key).Load(board.Select(r => (r.UserId, r.Name, r.Score, r.AchievedAt)));
        }
    }

    /// <summary>Replaces every board with the packed tables read from the store, one per board.</summary>
    public void Load(Dictionary<string, LeaderboardTable> tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        foreach ((string board, LeaderboardTable table) in tables)
        {
            Board(board).Load(table);
        }
    }

    public void Apply(string board, string userId, string name, long score, long achievedAt) => Board(board).Apply(userId, name, score, achievedAt);

    public LeaderboardView View(string board, string userId, int top) =>
        _boards.TryGetValue(board, out LeaderboardIndex? index) ? index.View(userId, top) : new LeaderboardView(0, 0, []);

    private LeaderboardIndex Board(string board) => _boards.GetOrAdd(board, _ => new LeaderboardIndex());
}
