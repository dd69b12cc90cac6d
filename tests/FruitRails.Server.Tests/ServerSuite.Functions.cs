/*
 * Drives the server's main functions over HTTP and checks both the answers and what was stored.
 * The class is abstract and generic, so the tests run through concrete subclasses that choose
 * TBackend. A test starts a harness with StartAsync, claims ids to obtain tokens, posts typed
 * requests, and then asserts on HTTP status, errCode and record. Where an answer cannot show what
 * was kept, the test reads the tables directly through QueryAsync. Order matters within a test: an
 * id is claimed before a call carries its token, and server.Time is moved forward wherever a limit
 * or a calendar day is involved.
 */
using System.Buffers.Text;
using System.Net;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using Xunit;

namespace FruitRails.Server.Tests;

public abstract partial class ServerSuite<TBackend>
{
    [StoreFact]
    public async Task Network_test_and_health_answer_200()
    {
        ServerHarness server = await StartAsync();

        using HttpResponseMessage network = await server.Http.GetAsync(ServerFunctions.ServletPath + "?api=networkTest");
        using HttpResponseMessage health = await server.Http.GetAsync("/healthz");

        Assert.Equal("127.0.0.1", server.Http.BaseAddress!.Host);
        Assert.Equal(HttpStatusCode.OK, network.StatusCode);
        // The body is parsed as well as the status, because a function can answer with a non-zero
        // errCode that the status line alone would not reveal.
        Assert.Equal(0, new Answer(network.StatusCode, await network.Content.ReadAsStringAsync()).ErrCode);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        // The expected text stops just before the byte count, so a store of any size passes while
        // the property order and the Healthy status stay pinned.
        Assert.StartsWith("""{"status":"Healthy","storeBytes":""", await health.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [StoreFact]
    public async Task Login_claims_an_unseen_id_and_later_answers_its_token_only_to_its_holder()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();

        string token = await server.ClaimAsync(id);
        string other = await server.ClaimAsync(NewId());
        // Four logins follow for claimed ids: token in both body and header, token in the body
        // alone, no token at all, and a token that belongs to a different id. The first two must
        // succeed and the last two must fail.
        var again = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, "Player", token), token);
        var memberOnly = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, "Player", token), bearer: null);
        var without = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, "Player", string.Empty), bearer: null);
        var othersToken = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, "Player", other), other);

        // Decoding throws if the token is not Base64Url, so this checks the alphabet as well as a
        // minimum of 16 bytes of content.
        Assert.True(Base64Url.DecodeFromChars(token).Length >= 16);
        Assert.NotEqual(token, other);
        // Comparing with the first token shows that a repeated login hands back the same one. A
        // login that issued a fresh token would lock out devices still holding the earlier one.
        Assert.Equal((HttpStatusCode.OK, 0, token), (again.Status, again.Record!.errCode, again.Record.loginToken));
        Assert.Equal((HttpStatusCode.OK, 0, token), (memberOnly.Status, memberOnly.Record!.errCode, memberOnly.Record.loginToken));
        foreach (var refused in new[] { without, othersToken })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, refused.Status);
            Assert.Equal(ServerErrorCodes.NotAuthorized, refused.Record!.errCode);
            // The refusal must not carry the real token, otherwise anyone knowing an id could
            // learn its token by failing a login.
            Assert.True(string.IsNullOrEmpty(refused.Record.loginToken));
        }
    }

    [StoreFact]
    public async Task A_snapshot_is_empty_before_the_first_upload_and_then_comes_back_as_sent()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string token = await server.ClaimAsync(id);
        string first = Profiles.Snapshot(id, "张三", 120);
        string second = Profiles.Snapshot(id, "张三", 500);

        var before = await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);
        var upload1 = await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, first), token);
        var after1 = await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);
        // Snapshot writes are limited per id, so the clock moves before the second upload. Without
        // this step it would be refused and after2 would still return the first snapshot.
        server.Time.Advance(TimeSpan.FromSeconds(2));
        await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, second), token);
        var after2 = await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);

        // Having no snapshot yet is a normal answer, 200 with errCode 0 and an empty string, so a
        // client can tell a new player from a failed call.
        Assert.Equal((HttpStatusCode.OK, 0, string.Empty), (before.Status, before.Record!.errCode, before.Record.snapShot));
        Assert.Equal((HttpStatusCode.OK, 0), (upload1.Status, upload1.Record!.errCode));
        Assert.Equal(first, after1.Record!.snapShot);
        // Equality alone would also hold if the name had been lost while the test data was built.
        // Decrypting proves that the Chinese text really is inside the payload that made the trip.
        Assert.Contains("张三", EncryptionHelper.Decrypt(after1.Record.snapShot!, ServerHarness.DefaultKey), StringComparison.Ordinal);
        Assert.Equal(second, after2.Record!.snapShot);
    }

    [StoreFact]
    public async Task The_leaderboard_keeps_each_best_total_and_breaks_ties_by_earlier_submission()
    {
        ServerHarness server = await StartAsync();
        // Keyed by the letter used at claim time, not by the current name, because A later renames
        // itself to A2 and must still be found.
        var ids = new Dictionary<string, (string Id, string Token)>();
        foreach (string name in new[] { "A", "B", "C", "D" })
        {
            string id = NewId();
            ids[name] = (id, await server.ClaimAsync(id, name));
        }

        // The order of these calls is the test data. A reaches 300 before C does, which decides
        // their tie, and D climbs from 100 to 600, which must lift it from last place to first.
        await server.SubmitAsync(ids["A"].Id, ids["A"].Token, 300, "A");
        await server.SubmitAsync(ids["B"].Id, ids["B"].Token, 500, "B");
        await server.SubmitAsync(ids["C"].Id, ids["C"].Token, 300, "C");
        await server.SubmitAsync(ids["D"].Id, ids["D"].Token, 100, "D");
        await server.SubmitAsync(ids["D"].Id, ids["D"].Token, 600, "D");
        await server.SubmitAsync(ids["A"].Id, ids["A"].Token, 200, "A2"); // lower: keeps 300 and its time, takes the new name
        await server.SubmitAsync(ids["C"].Id, ids["C"].Token, 300, "C");  // equal: still after A

        // Best totals in rank order: D's 600 replaces its 100, B has 500, and A and C share 300
        // with A ahead. Tied players get separate ranks, 3 and 4, not a shared 3.
        var expected = new[] { ("D", 600L, 1), ("B", 500L, 2), ("A2", 300L, 3), ("C", 300L, 4) };
        // Must stay in the same order as expected, since the loop pairs the two by index. Key A
        // stands for the row now named A2.
        string[] keys = ["D", "B", "A", "C"];
        for (int i = 0; i < keys.Length; i++)
        {
            LeaderBoardResp own = await server.LeaderboardAsync(ids[keys[i]].Id);
            Assert.Equal((0, expected[i].Item2, expected[i].Item3), (own.errCode, own.totalScore, own.ranking));
        }
        // An id that was never claimed can still read the board. Its own total and rank are both
        // 0, while the detail lists everyone else.
        LeaderBoardResp stranger = await server.LeaderboardAsync(NewId());
        RankList list = ProtocolJson.FromJson<RankList>(stranger.rankingDetail!);
        Assert.Equal((0L, 0), (stranger.totalScore, stranger.ranking));
        Assert.Equal(expected.Select(e => (e.Item1, e.Item2)), list.rankList!.Select(r => (r.name!, r.totalScore)));
    }

    [StoreFact]
    public async Task The_ranking_detail_lists_the_top_50_while_ranks_go_beyond()
    {
        ServerHarness server = await StartAsync();
        string lastId = string.Empty;
        // Scores fall from 55 to 1, so the last id created holds the lowest total and rank 55,
        // outside the listed rows. The claims all come through one harness, so the per-address
        // claim limit in force here has to admit 55 of them.
        for (int score = 55; score >= 1; score--)
        {
            lastId = NewId();
            await server.SubmitAsync(lastId, await server.ClaimAsync(lastId), score, "P" + score);
        }

        LeaderBoardResp board = await server.LeaderboardAsync(lastId);
        List<RankItem> rows = ProtocolJson.FromJson<RankList>(board.rankingDetail!).rankList!;

        Assert.Equal((1L, 55), (board.totalScore, board.ranking));
        Assert.Equal(50, rows.Count);
        // Range(6, 50) gives 6 to 55, and reversing it gives 55 down to 6, so totals 5 to 1 are
        // the ones cut off. The cast to long matches the type of totalScore for the comparison.
        Assert.Equal(Enumerable.Range(6, 50).Reverse().Select(s => (long)s), rows.Select(r => r.totalScore));
    }

    [StoreFact]
    public async Task Usage_reports_are_kept_one_per_id_and_day()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string token = await server.ClaimAsync(id);

        // Both reports fall on the same day, so the second must replace the first: only 2_0 is
        // expected to remain for that day.
        foreach (string counts in new[] { "1_0", "2_0" })
        {
            var answer = await server.PostAsync<ReportDataReq, ReportDataResp>(ServerFunctions.FUNC_REPORT_DATA, Requests.Report(id, token, counts), token);
            Assert.Equal((HttpStatusCode.OK, 0), (answer.Status, answer.Record!.errCode));
        }
        server.Time.Advance(TimeSpan.FromDays(1));
        await server.PostAsync<ReportDataReq, ReportDataResp>(ServerFunctions.FUNC_REPORT_DATA, Requests.Report(id, token, "3_0"), token);

        // Sorting by day fixes the row order, so the list can be compared directly: one row for
        // the first day, one for the next.
        var rows = await QueryAsync<string>("SELECT level_count FROM usage_reports WHERE user_id = @id ORDER BY day", new { id });
        Assert.Equal(["2_0", "3_0"], rows);
    }

    [StoreTheory]
    [InlineData(null, "")]
    [InlineData("https://cdn.example.invalid/fruit?x=1", "https://cdn.example.invalid/fruit?x=1")]
    public async Task Fetch_url_answers_the_configured_address(string? configured, string expected)
    {
        ServerHarness server = await StartAsync(configured is null ? null : new Dictionary<string, string?> { ["FetchUrl:Address"] = configured });

        // Sent without a bearer token and for an id that was never claimed, so this also pins that
        // the function needs no identity. With no address configured the answer is an empty string
        // with errCode 0, not an error.
        var answer = await server.PostAsync<FetchUrlReq, FetchUrlResp>(
            ServerFunctions.FUNC_FETCH_URL, new FetchUrlReq { funcName = ServerFunctions.FUNC_FETCH_URL, id = "u", countryCode = "CN" }, bearer: null);

        Assert.Equal((HttpStatusCode.OK, 0, expected), (answer.Status, answer.Record!.errCode, answer.Record.url));
    }

    [StoreTheory]
    [InlineData("O'Brien\"; DROP TABLE players;--")]
    [InlineData("张三 李四")]
    [InlineData("%_\\ [x] ' OR '1'='1 /* */")]
    [InlineData("😀 Ünïcødé")]
    public async Task Ids_names_and_snapshots_with_sql_metacharacters_or_chinese_round_trip(string text)
    {
        ServerHarness server = await StartAsync();
        // The same text goes into the id, the display name and the snapshot, so each path into and
        // out of the store meets the quotes, comment marks, wildcards and non-ASCII characters.
        string id = "YK:_" + text;
        string snapshot = Profiles.Snapshot(id, text);

        string token = await server.ClaimAsync(id, text);
        await server.SubmitAsync(id, token, 42, text);
        await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, snapshot), token);
        var download = await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);
        LeaderBoardResp board = await server.LeaderboardAsync(id);

        Assert.Equal(snapshot, download.Record!.snapShot);
        Assert.Equal((42L, 1), (board.totalScore, board.ranking));
        // A single row is expected because this test's store holds only the player claimed here,
        // so the tests rely on not seeing one another's data.
        Assert.Equal(text, Assert.Single(ProtocolJson.FromJson<RankList>(board.rankingDetail!).rankList!).name);
        // Reading the table shows the id was stored character for character, not in an escaped
        // form that is undone on output. The query would also fail if the DROP TABLE text had been
        // executed.
        Assert.Equal(id, Assert.Single(await QueryAsync<string>("SELECT user_id FROM players")));
    }
}
