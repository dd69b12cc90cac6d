/*
 * Runs two servers on one PostgreSQL database, writes through one of them or straight into the
 * table, and checks that the other comes to show the same leaderboard. Since changes reach the
 * other server with a delay, reads go through Eventually for one player or Converged for a whole
 * board, both of which retry for up to s_converge. StoreOrderAsync supplies the expected order
 * from the table itself, and must be called once the test's writes are done.
 */
using System.Diagnostics;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using Npgsql;
using Xunit;

namespace FruitRails.Server.Tests;

/// <summary>Several server processes behind a load balancer share one PostgreSQL.</summary>
public sealed class PostgresClusterTests : IClassFixture<PostgresBackend>
{
    // generous: the feed catches up on each notification and polls every 0.4 s; the second is measured in bench/
    private static readonly TimeSpan s_converge = TimeSpan.FromSeconds(10);

    private readonly PostgresBackend _backend;

    public PostgresClusterTests(PostgresBackend backend)
    {
        _backend = backend;
    }

    [PostgresFact]
    public async Task Two_servers_starting_together_on_one_database_share_identities_and_the_leaderboard()
    {
        StoreSettings store = await _backend.NewStoreAsync();
        // Task.Run puts both starts on pool threads at once, so the two servers go through
        // start-up on the same new database together.
        ServerHarness[] servers = await Task.WhenAll(
            Task.Run(() => ServerHarness.StartAsync(store)),
            Task.Run(() => ServerHarness.StartAsync(store)));
        await using ServerHarness left = servers[0];
        await using ServerHarness right = servers[1];

        string token = await left.ClaimAsync("shared", "S");
        // The token was issued by the left server, so the right one can accept it only if
        // identities are shared through the database.
        await right.SubmitAsync("shared", token, 77, "S");
        // A login for the claimed id that does not present its token must be refused, even on the
        // server that did not handle the claim.
        var stolen = await right.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login("shared", "S", string.Empty), null);
        // The score went in on the right, so the left may need a moment to learn of it.
        LeaderBoardResp board = await Eventually(left, "shared", b => b.ranking == 1);

        Assert.Equal(ServerErrorCodes.NotAuthorized, stolen.Record!.errCode);
        Assert.Equal((77L, 1), (board.totalScore, board.ranking));
    }

    [PostgresFact]
    public async Task Scores_submitted_through_either_server_rank_alike_on_both_as_the_store_orders_them()
    {
        StoreSettings store = await _backend.NewStoreAsync();
        await using ServerHarness left = await ServerHarness.StartAsync(store);
        await using ServerHarness right = await ServerHarness.StartAsync(store);
        ServerHarness[] both = [left, right];
        var random = new Random(5);
        var players = new List<(string Id, string Token)>();
        for (int i = 0; i < 60; i++)
        {
            string id = "p" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
            players.Add((id, await both[random.Next(2)].ClaimAsync(id, "N" + i)));
        }

        // few distinct totals: ties everywhere, broken by submission time, then id
        for (int n = 0; n < 150; n++)
        {
            (string id, string token) = players[random.Next(players.Count)];
            // Totals are multiples of 100 from 0 to 1,100, just twelve values for sixty players.
            // The fixed seed repeats the same choice of players, servers and scores in each run.
            await both[random.Next(2)].SubmitAsync(id, token, random.Next(0, 12) * 100, "N" + n);
        }
        // Read after every submission has been answered, so the expected order no longer moves
        // while the servers catch up.
        List<(string Id, string Name, long Score)> truth = await StoreOrderAsync(store);

        foreach (ServerHarness server in both)
        {
            await Converged(server, truth, players.Select(p => p.Id).Append("nobody"));
        }
    }

    [PostgresFact]
    public async Task A_server_catches_up_by_polling_when_no_notification_comes()
    {
        StoreSettings store = await _backend.NewStoreAsync();
        await using ServerHarness left = await ServerHarness.StartAsync(store);
        await using ServerHarness right = await ServerHarness.StartAsync(store);
        // With the trigger off, the score below raises no notification, and the left server can
        // find it only by polling.
        await ExecuteAsync(store, "ALTER TABLE leaderboard DISABLE TRIGGER leaderboard_notify");

        string token = await right.ClaimAsync("quiet", "Q");
        await right.SubmitAsync("quiet", token, 5_000, "Q");
        LeaderBoardResp board = await Eventually(left, "quiet", b => b.ranking == 1);

        Assert.Equal((5_000L, 1), (board.totalScore, board.ranking));
    }

    [PostgresFact]
    public async Task A_write_that_commits_after_a_later_one_still_reaches_the_other_server()
    {
        StoreSettings store = await _backend.NewStoreAsync();
        await using ServerHarness left = await ServerHarness.StartAsync(store);
        await using ServerHarness right = await ServerHarness.StartAsync(store);
        // A connection of its own keeps this transaction open while the servers go on writing and
        // committing through theirs.
        await using var slow = new NpgsqlConnection(store.ConnectionString);
        await slow.OpenAsync();
        await using NpgsqlTransaction open = await slow.BeginTransactionAsync();
        await using (var insert = new NpgsqlCommand("INSERT INTO leaderboard (user_id, name, score, achieved_at) VALUES ('late', 'Late', 900, 1)", slow, open))
        {
            await insert.ExecuteNonQueryAsync();
        }

        // a write that starts later but commits first, and which the left server reads before the slow one commits
        string token = await right.ClaimAsync("early", "E");
        await right.SubmitAsync("early", token, 10, "E");
        // Waiting here proves that the left server has read past the later write before the slow
        // one commits. Without it, both rows could arrive in one read and the case would not be
        // tested.
        await Eventually(left, "early", b => b.ranking == 1);
        await open.CommitAsync();
        LeaderBoardResp late = await Eventually(left, "late", b => b.ranking == 1);
        // One read is enough: the left server has shown both players by now, so 900 points stand
        // first and 10 second.
        LeaderBoardResp early = await left.LeaderboardAsync("early");

        Assert.Equal((900L, 1, 10L, 2), (late.totalScore, late.ranking, early.totalScore, early.ranking));
    }

    [PostgresFact]
    public async Task A_server_starting_on_a_large_board_loads_it_in_batches_while_another_server_takes_scores()
    {
        StoreSettings store = await _backend.NewStoreAsync();
        await using ServerHarness left = await ServerHarness.StartAsync(store);
        // Scores repeat every 50,000 rows, so rows 1, 50001 and 100001 all have 7,919 points and
        // rank by their time. The left server is already running and has to take in all 120,000
        // rows as changes.
        await ExecuteAsync(store,
            """
            INSERT INTO leaderboard (user_id, name, score, achieved_at)
            SELECT 'seed-' || i, 'Seed ' || i, (i * 7919) % 50000, i FROM generate_series(1, 120000) AS i
            """);
        var players = new List<(string Id, string Token)>();
        for (int i = 0; i < 20; i++)
        {
            string id = "live-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            players.Add((id, await left.ClaimAsync(id, "L" + i)));
        }

        // Left unawaited on purpose, so that the submissions below overlap with the right server's
        // loading.
        Task<ServerHarness> starting = Task.Run(() => ServerHarness.StartAsync(store));
        for (int n = 0; n < 100; n++)
        {
            (string id, string token) = players[n % players.Count];
            // Scores rise from 30,000 to 50,889, and each of the twenty players submits five
            // times. Seeded scores end at 49,999, so from n = 95 the live players pass them all
            // and change the top rows.
            await left.SubmitAsync(id, token, 30_000 + (n * 211 % 40_000), "L" + n);
        }
        await using ServerHarness right = await starting;
        List<(string Id, string Name, long Score)> truth = await StoreOrderAsync(store);

        // Asking for all 120,000 players would take too long, so every live player is checked
        // along with about 25 rows spread evenly down the board.
        IEnumerable<string> sample = players.Select(p => p.Id).Concat(truth.Where((_, i) => i % 4_999 == 0).Select(t => t.Id));
        await Converged(right, truth, sample);
        await Converged(left, truth, sample);
    }

    /// <summary>Asks until the server's answer for the id satisfies the condition.</summary>
    private static async Task<LeaderBoardResp> Eventually(ServerHarness server, string id, Func<LeaderBoardResp, bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            LeaderBoardResp board = await server.LeaderboardAsync(id);
            // When time runs out, the last answer is returned instead of an exception, so the
            // caller's own assertion fails and shows the values that were wrong.
            if (condition(board) || watch.Elapsed > s_converge)
            {
                return board;
            }
            await Task.Delay(20);
        }
    }

    /// <summary>Waits until the server ranks every given id and lists the top rows as the store orders them.</summary>
    private static async Task Converged(ServerHarness server, List<(string Id, string Name, long Score)> truth, IEnumerable<string> ids)
    {
        // The rank is the position in the store's order counted from 1, so even players with equal
        // scores have different ranks.
        var rank = truth.Select((t, i) => (t.Id, t.Score, Rank: i + 1)).ToDictionary(t => t.Id, t => (t.Score, t.Rank));
        var expectedTop = truth.Take(50).Select(t => (t.Name, t.Score)).ToList();
        // Copied once, because a lazy sequence would be worked out again in every round.
        List<string> wanted = [.. ids];
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var seen = new List<(string Id, long Score, int Rank)>();
            foreach (string id in wanted)
            {
                LeaderBoardResp board = await server.LeaderboardAsync(id);
                seen.Add((id, board.totalScore, board.ranking));
            }
            // The top rows come with any answer, even one for an id that is not on the board.
            LeaderBoardResp any = await server.LeaderboardAsync("nobody");
            var top = ProtocolJson.FromJson<RankList>(any.rankingDetail!).rankList!.Select(r => (r.name!, r.totalScore)).ToList();
            // An id missing from the store is expected with total 0 and rank 0.
            var expected = wanted.Select(id => rank.TryGetValue(id, out var r) ? (id, r.Score, r.Rank) : (id, 0L, 0)).ToList();
            // Both ways out lead to the assertions: on a match they pass, and after the time limit
            // they fail and show the difference.
            if ((seen.SequenceEqual(expected) && top.SequenceEqual(expectedTop)) || watch.Elapsed > s_converge)
            {
                Assert.Equal(expected, seen);
                Assert.Equal(expectedTop, top);
                return;
            }
            await Task.Delay(50);
        }
    }

    private static async Task<List<(string Id, string Name, long Score)>> StoreOrderAsync(StoreSettings store)
    {
        await using var connection = new NpgsqlConnection(store.ConnectionString);
        await connection.OpenAsync();
        // The tuples are filled by column position, so the order of the selected columns must stay
        // id, name, score.
        return [.. await Dapper.SqlMapper.QueryAsync<(string, string, long)>(connection,
            "SELECT user_id, name, score FROM leaderboard ORDER BY score DESC, achieved_at, user_id")];
    }

    /// <summary>
    /// Uses a connection of its own with no explicit transaction, so the statement is committed by
    /// the time the call returns.
    /// </summary>
    private static async Task ExecuteAsync(StoreSettings store, string sql)
    {
        await using var connection = new NpgsqlConnection(store.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
