using FruitRails.Server.Storage;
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
        int players = Math.Max(10, submissions / 3);

        for (int at = 1; at <= submissions; at++)
        {
            string id = "p" + random.Next(players);
            long score = random.Next(0, 200); // few distinct scores: ties everywhere
            string name = "n" + at;
            index.Apply(id, name, score, at);
            model[id] = model.TryGetValue(id, out var old) && old.Score >= score ? (old.Score, old.At, name) : (score, at, name);
        }
        var sorted = model.OrderByDescending(p => p.Value.Score).ThenBy(p => p.Value.At).ThenBy(p => p.Key, StringComparer.Ordinal).ToList();

        foreach (string id in model.Keys.Where((_, i) => i % 7 == 0).Append("nobody"))
        {
            LeaderboardView view = index.View(id, 50);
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
        var later = Enumerable.Range(0, players)
            .Select(i => ("p" + random.Next(players * 2), "m" + i, (long)random.Next(0, 300), (long)random.Next(1, 1_000)))
            .ToList();
        var bulk = new LeaderboardIndex();
        var fed = new LeaderboardIndex();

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
        for (int i = 0; i < 50; i++)
        {
            index.Apply("p" + i, "n" + i, 100 + i, i + 1);
        }
        // every view until now has shared the rows worked out once
        Assert.Equal(50, index.View("p0", 50).Top.Count);

        index.Apply(id, name, score, 100);

        LeaderboardView view = index.View("p49", 50);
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
        index.Apply("late", "L", 100, 3);

        Assert.Equal(1, index.View("late", 50).Ranking);
    }

    private sealed class ViewComparer : IEqualityComparer<LeaderboardView>
    {
        public static readonly ViewComparer Instance = new();

        public bool Equals(LeaderboardView? x, LeaderboardView? y) =>
            x is not null && y is not null && (x.TotalScore, x.Ranking) == (y.TotalScore, y.Ranking) && x.Top.SequenceEqual(y.Top);

        public int GetHashCode(LeaderboardView obj) => obj.Ranking;
    }
}
