/*
 * Checks what survives a server restart and what clients are told when the store fails. The
 * restart tests write through one server, stop it, start a second on the same store and compare
 * what it serves with what was written. The fault test drops tables under a running server and
 * requires an error for each request that needs them. Stopping the first server before starting
 * the second matters, because then the data can come from the store and not from the first one's
 * memory.
 */
using System.Net;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using Xunit;

namespace FruitRails.Server.Tests;

public abstract partial class ServerSuite<TBackend>
{
    [StoreFact]
    public async Task A_restart_on_the_same_store_keeps_identities_snapshots_and_the_leaderboard()
    {
        ServerHarness first = await StartAsync();
        string a = NewId();
        string b = NewId();
        string tokenA = await first.ClaimAsync(a, "A");
        string tokenB = await first.ClaimAsync(b, "B");
        // Kept in a variable so that the download after the restart can be compared with the exact
        // text uploaded.
        string snapshot = Profiles.Snapshot(a, "A", 700);
        await first.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(a, tokenA, snapshot), tokenA);
        await first.SubmitAsync(a, tokenA, 700, "A");
        await first.SubmitAsync(b, tokenB, 900, "B");
        // Counted before the stop, as the baseline for showing that the second start adds no
        // schema_version rows.
        long versions = await QueryScalarAsync<long>("SELECT COUNT(*) FROM schema_version");
        await StopAsync(first);

        ServerHarness second = await StartAsync();
        var download = await second.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(a, tokenA), tokenA);
        // Logging in with the token from before the restart must succeed and return that same
        // token, so the claim on the id has survived.
        var login = await second.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(a, "A", tokenA), tokenA);
        LeaderBoardResp board = await second.LeaderboardAsync(a);

        Assert.Equal(snapshot, download.Record!.snapShot);
        Assert.Equal((0, tokenA), (login.Record!.errCode, login.Record.loginToken));
        // A's 700 stands behind B's 900, so A is second.
        Assert.Equal((700L, 2), (board.totalScore, board.ranking));
        // rankingDetail is itself JSON text inside the answer, so it is parsed separately; the
        // list runs from best to worst.
        Assert.Equal(["B", "A"], ProtocolJson.FromJson<RankList>(board.rankingDetail!).rankList!.Select(r => r.name!));
        // the restart migrated nothing again
        Assert.Equal(versions, await QueryScalarAsync<long>("SELECT COUNT(*) FROM schema_version"));
    }

    [StoreFact]
    public async Task A_lower_submission_never_replaces_the_best_score_not_even_after_a_restart()
    {
        ServerHarness first = await StartAsync();
        string a = NewId();
        string b = NewId();
        string tokenA = await first.ClaimAsync(a, "A");
        string tokenB = await first.ClaimAsync(b, "B");
        await first.SubmitAsync(a, tokenA, 700, "A");
        await first.SubmitAsync(b, tokenB, 500, "B");

        // 400 is below A's own 700 and also below B's 500. If it replaced the best score, B would
        // move up to rank 1, which is why B's board is the one read before and after the restart.
        await first.SubmitAsync(a, tokenA, 400, "A");
        LeaderBoardResp before = await first.LeaderboardAsync(b);
        await StopAsync(first);
        ServerHarness second = await StartAsync();
        LeaderBoardResp after = await second.LeaderboardAsync(b);
        LeaderBoardResp own = await second.LeaderboardAsync(a);

        // The same expectation for both boards: the first shows the running server's view, the
        // second what was loaded from the store.
        foreach (LeaderBoardResp board in new[] { before, after })
        {
            Assert.Equal((500L, 2), (board.totalScore, board.ranking));
            Assert.Equal([("A", 700L), ("B", 500L)], ProtocolJson.FromJson<RankList>(board.rankingDetail!).rankList!.Select(r => (r.name!, r.totalScore)));
        }
        Assert.Equal((700L, 1), (own.totalScore, own.ranking));
    }

    [StoreFact]
    public async Task A_store_fault_answers_503_and_never_reports_the_write_as_done()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string token = await server.ClaimAsync(id);
        // Puts a known score of 5 on the board, which the last check compares against.
        await server.SubmitAsync(id, token, 5);
        // The closing SELECT 1 gives QueryScalarAsync a value to return. The tables are dropped
        // after the claim and the first score, so the requests below come from a valid id and fail
        // on storage, not on identity.
        await QueryScalarAsync<long>("DROP TABLE leaderboard; DROP TABLE snapshots; SELECT 1");

        var submit = await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(id, "P", token, 50), token);
        var upload = await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, Profiles.Snapshot(id)), token);
        var download = await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);
        // A report still succeeds, so the 503 answers belong to the requests that need the dropped
        // tables and not to the server as a whole.
        var report = await server.PostAsync<ReportDataReq, ReportDataResp>(ServerFunctions.FUNC_REPORT_DATA, Requests.Report(id, token), token);

        Assert.All(new Answer[] { submit, upload, download }, answer =>
            Assert.Equal((HttpStatusCode.ServiceUnavailable, ServerErrorCodes.StoreUnavailable), (answer.Status, answer.ErrCode)));
        Assert.Equal((HttpStatusCode.OK, 0), (report.Status, report.Record!.errCode));
        // The refused score never reached the board, whether it is read from the store or from memory.
        var board = await server.PostAsync<LeaderBoardReq, LeaderBoardResp>(ServerFunctions.FUNC_LOAD_LEADERBOARRD, Requests.Leaderboard(id), null);
        // Either outcome is allowed: 503 if the board is read from the store, or the earlier 5 if
        // it comes from memory. The refused 50 would fail the test.
        Assert.True(board.Status == HttpStatusCode.ServiceUnavailable || board.Record!.totalScore == 5, board.Json);
    }
}
