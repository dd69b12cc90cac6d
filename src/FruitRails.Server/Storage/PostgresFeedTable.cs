namespace FruitRails.Server.Storage;

/// <summary>
/// A board table a <see cref="PostgresLeaderboardFeed"/> keeps in memory: its notification channel and statements,
/// each answering board, user_id, name, score, achieved_at (board is empty for the submitted leaderboard).
/// </summary>
/// <param name="BatchSql">One batch in key order after ($1 board, $2 user_id), at most $3 rows.</param>
/// <param name="ChangedSql">Rows changed by transactions at or after $1 (a xid8 as text).</param>
public sealed record PostgresFeedTable(
    string Channel,
    string ListenerName,
    string BatchSql,
    string ChangedSql,
    Action<Dictionary<string, LeaderboardTable>> Load,
    Action<string, string, string, long, long> Apply)
{
    public static PostgresFeedTable Leaderboard(LeaderboardIndex board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return new(
            PostgresLeaderboardFeed.Channel,
            PostgresLeaderboardFeed.ListenerName,
            "SELECT ''::text, user_id, name, score, achieved_at FROM leaderboard WHERE $1::text IS NOT NULL AND user_id > $2 ORDER BY user_id LIMIT $3",
            "SELECT ''::text, user_id, name, score, achieved_at FROM leaderboard WHERE changed_xid >= $1::text::xid8",
            tables => board.Load(tables.TryGetValue(string.Empty, out LeaderboardTable? table) ? table : new LeaderboardTable()),
            (_, userId, name, score, achievedAt) => board.Apply(userId, name, score, achievedAt));
    }

    public static PostgresFeedTable VerifiedBoards(VerifiedBoards boards)
    {
        ArgumentNullException.ThrowIfNull(boards);
        return new(
            "fruitrails_verified",
            "fruitrails-verified-listener",
            "SELECT board, user_id, name, score, achieved_at FROM verified_boards WHERE (board, user_id) > ($1, $2) ORDER BY board, user_id LIMIT $3",
            "SELECT board, user_id, name, score, achieved_at FROM verified_boards WHERE changed_xid >= $1::text::xid8",
            boards.Load,
            boards.Apply);
    }
}
