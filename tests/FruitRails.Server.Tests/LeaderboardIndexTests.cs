/*
 * Checks LeaderboardIndex by giving it seeded random submissions and comparing its views with an
 * independent answer: a sorted dictionary, a second index fed row by row, or SQLite's own ORDER
 * BY. The order expected throughout is higher score, then earlier time, then id. Every submission
 * replaces the player's name, but score and time change only when the new result ranks better.
 * View returns a player's total and rank together with the top rows, so one call checks both.
 */
using System.Text;
using FruitRails.Server.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace FruitRails.Server.Tests;

public sealed class LeaderboardIndexTests
{
    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 3_000)]
    [InlineData(3, 20_000)]
    public void Rank_and_top_rows_match_a_plain_sort_after_random_submissions(int seed, int submissions)
    {
        var random = new Random(seed);
        var index = new LeaderboardIndex();
        var model = new Dictionary<string, (long Score, long At, string Name)>();
        // About a third as many players as submissions, so ids repeat: 3,000 submissions are
        // spread over 1,000 players.
        int players = Math.Max(10, submissions / 3);

        for (int at = 1; at <= submissions; at++)
        {
            string id = "p" + random.Next(players);
            long score = random.Next(0, 200); // few distinct scores: ties everywhere
            string name = "n" + at;
            index.Apply(id, name, score, at);
            // Time only grows in this loop, so an equal score is always the later one and keeps
            // the old time. A player with 120 at time 5 who submits 120 at time 9 stays at 5 but
            // takes the new name.
            model[id] = model.TryGetValue(id, out var old) && old.Score >= score ? (old.Score, old.At, name) : (score, at, name);
        }
        // Each submission has its own time, so here a tie is settled before the id is reached.
        var sorted = model.OrderByDescending(p => p.Value.Score).ThenBy(p => p.Value.At).ThenBy(p => p.Key, StringComparer.Ordinal).ToList();

        // Every seventh player is enough of a sample, and "nobody" covers an id the index has
        // never seen.
        foreach (string id in model.Keys.Where((_, i) => i % 7 == 0).Append("nobody"))
        {
            LeaderboardView view = index.View(id, 50);
            // FindIndex gives -1 for an unknown id, so adding one yields rank 0, the value
            // expected for a player who is not on the board.
            int expected = sorted.FindIndex(p => p.Key == id) + 1;
            Assert.Equal((model.TryGetValue(id, out var own) ? own.Score : 0, expected), (view.TotalScore, view.Ranking));
        }
        Assert.Equal(sorted.Take(50).Select(p => new LeaderboardRow(p.Value.Name, p.Value.Score)), index.View("nobody", 50).Top);
    }

    [Theory]
    [InlineData(4, 10)]
    [InlineData(5, 5_000)]
    public void A_board_loaded_in_bulk_then_fed_ranks_like_one_fed_row_by_row(int seed, int players)
    {
        var random = new Random(seed);
        var rows = Enumerable.Range(0, players)
            .Select(i => ("p" + i, "n" + i, (long)random.Next(0, 300), (long)random.Next(1, 1_000)))
            .ToList();
        // Ids are drawn from twice the loaded range, so about half of these submissions bring new
        // players and the rest update loaded ones. Times are random too, so a submission may carry
        // an earlier time than the row it meets.
        var later = Enumerable.Range(0, players)
            .Select(i => ("p" + random.Next(players * 2), "m" + i, (long)random.Next(0, 300), (long)random.Next(1, 1_000)))
            .ToList();
        var bulk = new LeaderboardIndex();
        var fed = new LeaderboardIndex();

        // Only the way the first rows get in differs; from here on both indexes receive the same
        // calls in the same order.
        bulk.Load(rows);
        foreach ((string id, string name, long score, long at) in rows)
        {
            fed.Apply(id, name, score, at);
        }
        foreach ((string id, string name, long score, long at) in later)
        {
            bulk.Apply(id, name, score, at);
            fed.Apply(id, name, score, at);
        }

        Assert.Equal(fed.Count, bulk.Count);
        // The range covers ids that were never drawn, so unknown players are compared as well.
        for (int i = 0; i < players * 2; i++)
        {
            Assert.Equal(fed.View("p" + i, 50), bulk.View("p" + i, 50), ViewComparer.Instance);
        }
    }

    [Theory]
    [InlineData("p0", "n0", 1000L, "n0", 1000L)] // improves under the same name: moves to the top
    [InlineData("p0", "renamed", 1L, "renamed", 100L)] // lower: keeps the best score, takes the name
    [InlineData("p10", "renamed", 110L, "renamed", 110L)] // the same score again: same place, new name
    public void A_full_top_50_shows_a_players_later_submission_under_the_same_id(string id, string name, long score, string shownName, long shownScore)
    {
        var index = new LeaderboardIndex();
        // Scores run from 100 for p0 to 149 for p49, so p0 starts last and p49 first.
        for (int i = 0; i < 50; i++)
        {
            index.Apply("p" + i, "n" + i, 100 + i, i + 1);
        }
        // every view until now has shared the rows worked out once
        Assert.Equal(50, index.View("p0", 50).Top.Count);

        index.Apply(id, name, score, 100);

        // The view is asked for another player, p49, so the change must show in the rows all
        // players see.
        LeaderboardView view = index.View("p49", 50);
        // Sorting by score alone is enough, because all fifty scores stay distinct in each of the
        // cases.
        var expected = Enumerable.Range(0, 50)
            .Select(i => (Name: "p" + i == id ? shownName : "n" + i, Score: "p" + i == id ? shownScore : 100L + i))
            .OrderByDescending(r => r.Score)
            .Select(r => new LeaderboardRow(r.Name, r.Score));
        Assert.Equal(expected, view.Top);
        Assert.Equal(shownScore, index.View(id, 50).TotalScore);
    }

    [Fact]
    public void An_equal_score_arriving_out_of_order_keeps_the_earlier_time()
    {
        var index = new LeaderboardIndex();
        index.Apply("rival", "R", 100, 5);
        index.Apply("late", "L", 100, 9);
        // The repeated score carries time 3, which comes before the rival's 5 and wins the tie.
        // Keeping time 9 would leave this player second.
        index.Apply("late", "L", 100, 3);

        Assert.Equal(1, index.View("late", 50).Ranking);
    }

    [Theory]
    [InlineData(7, 3_000, 30_000)]
    [InlineData(8, 200, 60_000)]
    public void A_board_loaded_as_utf8_then_renamed_over_and_over_ranks_as_the_store_orders_and_keeps_every_name(int seed, int players, int submissions)
    {
        // ids and names outside ASCII (CJK, emoji as surrogate pairs, U+FF21 which UTF-16 code units order
        // before an emoji and UTF-8 after it), totals and times from small ranges: whole ties fall to the id
        string[] parts = ["a", "Z", "名", "\U0001F600", "\uFF21", "é", "e\u0301", "-"];
        var random = new Random(seed);
        string Text(int length) => string.Concat(Enumerable.Range(0, length).Select(_ => parts[random.Next(parts.Length)]));
        // The parts hold no digits, so the trailing number makes each id unique even when the
        // random text repeats.
        string[] ids = Enumerable.Range(0, players).Select(i => Text(1 + (i % 4)) + i).ToArray();
        var model = new Dictionary<string, (long Score, long At, string Name)>();
        var table = new LeaderboardTable();
        // Half of the players are loaded in bulk and the others first appear through Apply, so
        // both ways in meet on one board.
        foreach (string id in ids.Take(players / 2))
        {
            (long Score, long At, string Name) row = (random.Next(0, 20), random.Next(0, 5), Text(random.Next(0, 12)));
            table.Add(Encoding.UTF8.GetBytes(id), Encoding.UTF8.GetBytes(row.Name), row.Score, row.At);
            model[id] = row;
        }
        var index = new LeaderboardIndex();
        index.Load(table);

        // names of up to 40 parts renamed tens of thousands of times: the names given up add up to megabytes
        for (int i = 0; i < submissions; i++)
        {
            string id = ids[random.Next(players)];
            (long score, long at, string name) = (random.Next(0, 20), random.Next(0, 5), Text(random.Next(0, 40)));
            index.Apply(id, name, score, at);
            // Times arrive out of order here, so an equal score with an earlier time also counts
            // as better. With 12 points at time 3 held, 12 at time 1 replaces it, while 12 at time
            // 3 or 4 changes only the name.
            model[id] = model.TryGetValue(id, out var old) && (old.Score > score || (old.Score == score && old.At <= at))
                ? (old.Score, old.At, name)
                : (score, at, name);
        }

        List<string> storeOrder = StoreOrder(model);
        Assert.Equal(model.Count, index.Count);
        // Every player is checked, not a sample, because a mistake in ordering ids may move only a
        // few neighbours within a tie.
        for (int rank = 0; rank < storeOrder.Count; rank++)
        {
            LeaderboardView view = index.View(storeOrder[rank], 50);
            Assert.Equal((model[storeOrder[rank]].Score, rank + 1), (view.TotalScore, view.Ranking));
        }
        Assert.Equal(storeOrder.Take(50).Select(id => new LeaderboardRow(model[id].Name, model[id].Score)), index.View("nobody", 50).Top);
    }

    /// <summary>The players as SQLite's rank index orders them (text by its bytes, as PostgreSQL's "C" collation).</summary>
    private static List<string> StoreOrder(Dictionary<string, (long Score, long At, string Name)> model)
    {
        // An in-memory database lives only as long as its connection, so each call starts empty
        // and leaves nothing behind.
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using SqliteCommand create = connection.CreateCommand();
        create.CommandText = "CREATE TABLE board (user_id TEXT NOT NULL PRIMARY KEY, score INTEGER NOT NULL, achieved_at INTEGER NOT NULL)";
        create.ExecuteNonQuery();
        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO board VALUES ($id, $score, $at)";
        foreach ((string id, (long score, long at, _)) in model)
        {
            // AddWithValue appends, so without clearing, the reused command would pile up
            // parameters of the same name.
            insert.Parameters.Clear();
            insert.Parameters.AddWithValue("$id", id);
            insert.Parameters.AddWithValue("$score", score);
            insert.Parameters.AddWithValue("$at", at);
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        using SqliteCommand select = connection.CreateCommand();
        // The id comes last and is unique, so the order is total and each player has exactly one
        // correct rank.
        select.CommandText = "SELECT user_id FROM board ORDER BY score DESC, achieved_at, user_id";
        using SqliteDataReader reader = select.ExecuteReader();
        var order = new List<string>();
        while (reader.Read())
        {
            order.Add(reader.GetString(0));
        }
        return order;
    }

    /// <summary>
    /// Compares the top rows one by one, so two views with equal contents count as equal even when
    /// their rows sit in separate lists.
    /// </summary>
    private sealed class ViewComparer : IEqualityComparer<LeaderboardView>
    {
        public static readonly ViewComparer Instance = new();

        public bool Equals(LeaderboardView? x, LeaderboardView? y) =>
            x is not null && y is not null && (x.TotalScore, x.Ranking) == (y.TotalScore, y.Ranking) && x.Top.SequenceEqual(y.Top);

        /// <summary>
        /// Equal views have equal ranks, so this agrees with Equals; different views with the same
        /// rank merely collide.
        /// </summary>
        public int GetHashCode(LeaderboardView obj) => obj.Ranking;
    }
}
