/*
 * Drives submitted replays from the HTTP call through the replay_jobs queue and the verification
 * workers to the leaderboards. A test starts a server with StartReplayServerAsync, which plugs in
 * a FakeReplayChecker, claims ids for their tokens, and sends replays with SubmitReplayAsync. An
 * accepted submission is only queued, so a test that checks verified results calls
 * WaitVerifiedAsync before it reads boards or rows. The SQL checks read the same store the server
 * writes to, and that store exists only once a server has been started.
 */
using System.Globalization;
using System.Net;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Storage;
using FruitRails.Server.Tests.Support;
using FruitRails.Server.Verification;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace FruitRails.Server.Tests;

public abstract partial class ServerSuite<TBackend>
{
    /// <summary>
    /// Bounds WaitVerifiedAsync. It must stay well above the longest fake run, which is 3 seconds,
    /// including the time jobs spend waiting for a worker.
    /// </summary>
    private static readonly TimeSpan s_verifyDeadline = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Matches the log line a worker writes for a finished job, whatever the outcome.
    /// WaitVerifiedAsync counts these lines, so rewording that log message makes the waits run into
    /// their deadline.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex s_finishedLine = new(@"Replay job \d+ (Matched|Diverged|Refused) by ");

    /// <summary>
    /// Covers the three verdicts and a checker that throws. A proves 100 on level 0 and 50 on level
    /// 1, which gives 150; the three runs of 9,999 add nothing because none of them matched.
    /// </summary>
    [StoreFact]
    public async Task Verified_replays_raise_each_level_best_and_the_total_board_ranks_their_sum()
    {
        var checker = new FakeReplayChecker();
        ServerHarness server = await StartReplayServerAsync(checker, "verified");
        string a = NewId();
        string b = NewId();
        string tokenA = await server.ClaimAsync(a, "A");
        string tokenB = await server.ClaimAsync(b, "B");

        string[] replaysA =
        [
            FakeReplayChecker.Replay(a, 100, level: 0),
            FakeReplayChecker.Replay(a, 80, level: 0),   // lower: the level keeps 100
            FakeReplayChecker.Replay(a, 50, level: 1),
            FakeReplayChecker.Replay(a, 9_999, level: 2, verdict: "diverge"),
            FakeReplayChecker.Replay(a, 9_999, level: 3, verdict: "refuse"),
            FakeReplayChecker.Replay(a, 9_999, level: 4, verdict: "throw"),
        ];
        // Replays are sent one after another so that the order of seq in replay_jobs equals the
        // order of this list, which the comparison of rows below depends on.
        var answers = new List<Answer<SubmitReplayResp>>();
        foreach (string replay in replaysA)
        {
            answers.Add(await SubmitReplayAsync(server, a, tokenA, replay));
        }
        // B's single run of 200 beats A's sum of 150, so A must come second although it claimed
        // 1,000,000.
        answers.Add(await SubmitReplayAsync(server, b, tokenB, FakeReplayChecker.Replay(b, 200, level: 5)));
        await WaitVerifiedAsync(server);
        // a submitted total counts only up to what the id's replays proved
        await server.SubmitAsync(a, tokenA, 1_000_000, "A");
        LeaderBoardResp own = await server.LeaderboardAsync(a);
        List<(int State, string Reason)> jobs = await QueryAsync<(int, string)>("SELECT state, reason FROM replay_jobs ORDER BY seq");

        // Runs that later diverge, are refused or throw are accepted here too, since the verdict
        // is not known when the submission is answered.
        Assert.All(answers, answer => Assert.Equal((HttpStatusCode.OK, 0), (answer.Status, answer.Record!.errCode)));
        Assert.Equal(answers.Count, answers.Select(answer => answer.Record!.job).Distinct().Count());
        // State 1 is a match, 2 a divergence and 3 a refusal. An exception in the checker also
        // ends as 3, and the stored reason carries the exception's type but not its message.
        Assert.Equal(
            [(1, "matched"), (1, "matched"), (1, "matched"), (2, "checksum differs at run frame 600"), (3, "mode not supported by this build"), (3, "the verifier failed on this replay: InvalidOperationException"), (1, "matched")],
            jobs);
        Assert.Equal((150L, 2), (own.totalScore, own.ranking));
        Assert.Equal([("B", 200L), ("A", 150L)], Rows(own));
        // The fake counts a run just before it gives its verdict, so the throwing run is included:
        // a count of 2 would mean that a job was played again after it failed.
        Assert.All(checker.Verified.Values.Where(n => n != 0), n => Assert.Equal(1, n));
    }

    /// <summary>
    /// Shows which board follows the mode: the total is the submitted 7,000, neither the proven 40
    /// nor a sum of the two, while the endless board still shows the verified 500.
    /// </summary>
    [StoreFact]
    public async Task In_open_mode_the_total_board_takes_submitted_totals_and_verified_replays_leave_it_alone()
    {
        var checker = new FakeReplayChecker();
        ServerHarness server = await StartReplayServerAsync(checker, "open");
        string a = NewId();
        string token = await server.ClaimAsync(a, "A");

        await SubmitReplayAsync(server, a, token, FakeReplayChecker.Replay(a, 40, level: 0));
        await SubmitReplayAsync(server, a, token, FakeReplayChecker.Replay(a, 500, board: BoardType.Endless, level: -1));
        await WaitVerifiedAsync(server);
        // Submitted after verification has finished, so the 40 is already proven when the total
        // arrives and would show if it limited the total.
        await server.SubmitAsync(a, token, 7_000, "A");
        LeaderBoardResp total = await server.LeaderboardAsync(a);
        // Type 1 asks for the endless board, type 2 for the daily one.
        LeaderBoardResp endless = await LeaderboardAsync(server, a, 1, string.Empty);

        Assert.Equal((7_000L, 1), (total.totalScore, total.ranking));
        // the endless and daily boards take only verified runs, whatever the mode
        Assert.Equal((500L, 1), (endless.totalScore, endless.ranking));
    }

    /// <summary>
    /// Contrasts two rules: the endless board keeps the highest run of an id, while the daily board
    /// keeps the first run sent for a day, even when a later one is higher.
    /// </summary>
    [StoreFact]
    public async Task Endless_keeps_each_best_and_a_day_counts_only_the_first_daily_run_sent()
    {
        var checker = new FakeReplayChecker();
        ServerHarness server = await StartReplayServerAsync(checker, "verified");
        string a = NewId();
        string b = NewId();
        string tokenA = await server.ClaimAsync(a, "A");
        string tokenB = await server.ClaimAsync(b, "B");
        // Taken from the server's own clock in UTC, so that the test and the server agree on which
        // day is today.
        DateOnly today = DateOnly.FromDateTime(server.Time.GetUtcNow().UtcDateTime);
        string yesterday = Day(today.AddDays(-1));

        // A sends 300, 900 and 100: the second raises the best and the third must leave it at 900.
        // B has 500 and so ranks second.
        foreach ((string id, string token, long score) in new[] { (a, tokenA, 300L), (a, tokenA, 900L), (a, tokenA, 100L), (b, tokenB, 500L) })
        {
            await SubmitReplayAsync(server, id, token, FakeReplayChecker.Replay(id, score, level: -1, board: BoardType.Endless));
        }
        // the first daily run of a day counts, diverged or not; later ones are practice
        await SubmitReplayAsync(server, a, tokenA, FakeReplayChecker.Replay(a, 70, level: -1, board: BoardType.Daily, day: Day(today)));
        // Matches, but comes after A's 70 for the same day, so the daily board must stay at 70.
        await SubmitReplayAsync(server, a, tokenA, FakeReplayChecker.Replay(a, 9_000, level: -1, board: BoardType.Daily, day: Day(today)));
        await SubmitReplayAsync(server, b, tokenB, FakeReplayChecker.Replay(b, 60, level: -1, board: BoardType.Daily, day: Day(today)));
        // Uses up B's run for yesterday although it diverges. The 8,000 that follows is therefore
        // practice, and yesterday's board stays empty. Swapping these two lines would change the
        // result.
        await SubmitReplayAsync(server, b, tokenB, FakeReplayChecker.Replay(b, 10, level: -1, board: BoardType.Daily, day: yesterday, verdict: "diverge"));
        await SubmitReplayAsync(server, b, tokenB, FakeReplayChecker.Replay(b, 8_000, level: -1, board: BoardType.Daily, day: yesterday));
        await WaitVerifiedAsync(server);
        LeaderBoardResp endless = await LeaderboardAsync(server, b, 1, string.Empty);
        // Asks for the daily board without a date and must get today's, the same board that the
        // next call names by its date.
        LeaderBoardResp daily = await LeaderboardAsync(server, a, 2, string.Empty);
        LeaderBoardResp dailyByDate = await LeaderboardAsync(server, b, 2, Day(today));
        LeaderBoardResp before = await LeaderboardAsync(server, b, 2, yesterday);
        LeaderBoardResp total = await server.LeaderboardAsync(a);

        Assert.Equal((500L, 2), (endless.totalScore, endless.ranking));
        Assert.Equal([("A", 900L), ("B", 500L)], Rows(endless));
        Assert.Equal((70L, 1), (daily.totalScore, daily.ranking));
        Assert.Equal([("A", 70L), ("B", 60L)], Rows(daily));
        Assert.Equal((60L, 2), (dailyByDate.totalScore, dailyByDate.ranking));
        // An id without a counted run gets score 0 and ranking 0, so 0 means unranked; real places
        // start at 1.
        Assert.Equal((0L, 0), (before.totalScore, before.ranking));
        Assert.Empty(Rows(before));
        // Endless and daily runs add nothing to the total board, so A is unranked there.
        Assert.Equal((0L, 0), (total.totalScore, total.ranking));
    }

    /// <summary>
    /// Holds names of cases instead of replays, because a replay needs the claimed id and the
    /// server's date, which exist only once the test has started its server.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, int> RefusedAtOnce => new()
    {
        { "not-base64", HttpStatusCode.BadRequest, ServerErrorCodes.BadReplay },
        { "empty", HttpStatusCode.BadRequest, ServerErrorCodes.BadReplay },
        { "not-a-replay", HttpStatusCode.BadRequest, ServerErrorCodes.BadReplay },
        { "other-id", HttpStatusCode.BadRequest, ServerErrorCodes.BadReplay },
        { "daily-too-late", HttpStatusCode.BadRequest, ServerErrorCodes.BadReplay },
        { "daily-not-yet", HttpStatusCode.BadRequest, ServerErrorCodes.BadReplay },
        { "too-large", HttpStatusCode.RequestEntityTooLarge, ServerErrorCodes.TooLarge },
        { "no-token", HttpStatusCode.Unauthorized, ServerErrorCodes.NotAuthorized },
    };

    /// <summary>
    /// Checks that refusals known without playing the run come back in the answer itself, with a
    /// message, no job and no row in the queue.
    /// </summary>
    [StoreTheory]
    [MemberData(nameof(RefusedAtOnce))]
    public async Task A_replay_that_can_never_verify_is_refused_at_once_and_queues_nothing(string kind, HttpStatusCode status, int errCode)
    {
        ServerHarness server = await StartReplayServerAsync(new FakeReplayChecker(), "verified");
        string id = NewId();
        string token = await server.ClaimAsync(id, "A");
        DateOnly today = DateOnly.FromDateTime(server.Time.GetUtcNow().UtcDateTime);
        // The daily cases sit just outside the accepted days: two days ago is too late and
        // tomorrow is too early, while the endless and daily test gets yesterday accepted. The
        // oversized replay is one byte over the limit once decoded. The last arm builds a valid
        // replay, so in the no-token case only the missing token can cause the refusal.
        string replay = kind switch
        {
            "not-base64" => "@@not base64@@",
            "empty" => string.Empty,
            "not-a-replay" => Convert.ToBase64String("a text that is no replay"u8.ToArray()),
            "other-id" => FakeReplayChecker.Replay(NewId(), 10),
            "daily-too-late" => FakeReplayChecker.Replay(id, 10, level: -1, board: BoardType.Daily, day: Day(today.AddDays(-2))),
            "daily-not-yet" => FakeReplayChecker.Replay(id, 10, level: -1, board: BoardType.Daily, day: Day(today.AddDays(1))),
            "too-large" => Convert.ToBase64String(new byte[ReplayIntake.MaxReplayBytes + 1]),
            _ => FakeReplayChecker.Replay(id, 10),
        };

        // A null token leaves out both the bearer header and the loginToken member of the request.
        Answer<SubmitReplayResp> answer = await SubmitReplayAsync(server, id, kind == "no-token" ? null : token, replay);

        Assert.Equal((status, errCode), (answer.Status, answer.Record!.errCode));
        Assert.False(string.IsNullOrEmpty(answer.Record.msg));
        Assert.True(string.IsNullOrEmpty(answer.Record.job));
        // Counts rows in any state, so a job that was queued and then quickly refused by a worker
        // would also be caught.
        Assert.Equal(0L, await QueryScalarAsync<long>("SELECT COUNT(*) FROM replay_jobs"));
    }

    /// <summary>
    /// Fills a queue of three behind one worker, then checks that the accepted replays, and only
    /// those, reach the board.
    /// </summary>
    [StoreFact]
    public async Task A_full_queue_answers_503_with_retry_after_and_every_replay_it_took_is_verified()
    {
        var checker = new FakeReplayChecker();
        ServerHarness server = await StartReplayServerAsync(checker, "verified", new Dictionary<string, string?>
        {
            ["Verification:Workers"] = "1",
            ["Verification:QueueLength"] = "3",
        });
        string id = NewId();
        string token = await server.ClaimAsync(id, "A");

        var answers = new List<Answer<SubmitReplayResp>>();
        // Each run keeps the only worker busy for 400 ms, so the queue fills while the loop is
        // still sending. The levels differ so that each accepted run adds its own 10 to the total.
        for (int level = 0; level < 8; level++)
        {
            answers.Add(await SubmitReplayAsync(server, id, token, FakeReplayChecker.Replay(id, 10, level: level, milliseconds: 400)));
        }
        // Sent while the queue is still full, and checked through the errCode in the raw body
        // instead of a typed record.
        Answer full = await server.PostRawAsync("?api=" + ServerFunctions.FUNC_SUBMIT_REPLAY,
            ProtocolJson.ToRequestBody(SubmitReplay(id, token, FakeReplayChecker.Replay(id, 10, level: 9)), server.Key), token);
        int taken = answers.Count(answer => answer.Record!.errCode == 0);
        await WaitVerifiedAsync(server);
        LeaderBoardResp own = await server.LeaderboardAsync(id);

        Assert.InRange(taken, 3, 4); // three waiting, and perhaps one more once the worker had taken the first
        // Skipping the first taken answers also checks the order: once one replay has been
        // refused, none of the later ones in the loop may be accepted.
        Assert.All(answers.Skip(taken), answer => Assert.Equal((HttpStatusCode.ServiceUnavailable, ServerErrorCodes.VerifyQueueFull), (answer.Status, answer.Record!.errCode)));
        Assert.Equal((HttpStatusCode.ServiceUnavailable, ServerErrorCodes.VerifyQueueFull), (full.Status, full.ErrCode));
        Assert.Equal(taken, await QueryScalarAsync<long>("SELECT COUNT(*) FROM replay_jobs WHERE state = 1"));
        // With 4 taken the total is 40; a lower sum would mean that an accepted replay was lost.
        Assert.Equal(10L * taken, own.totalScore);
    }

    /// <summary>
    /// Limits one id to two unfinished jobs and checks that another id still gets in while the
    /// first is at its limit.
    /// </summary>
    [StoreFact]
    public async Task One_id_takes_only_its_share_of_the_queue_and_others_are_still_taken()
    {
        ServerHarness server = await StartReplayServerAsync(new FakeReplayChecker(), "verified", new Dictionary<string, string?>
        {
            ["Verification:Workers"] = "1",
            ["Verification:QueuePerId"] = "2",
        });
        string greedy = NewId();
        string other = NewId();
        string greedyToken = await server.ClaimAsync(greedy, "G");
        string otherToken = await server.ClaimAsync(other, "O");
        // the job in verification counts in the id's share as much as the ones waiting
        await SubmitReplayAsync(server, greedy, greedyToken, FakeReplayChecker.Replay(greedy, 10, milliseconds: 2_000));
        // Gives the only worker time to take the first job, which then plays for 2 seconds and is
        // still in verification during the sends below.
        await Task.Delay(300);

        var answers = new List<Answer<SubmitReplayResp>>();
        // The job being played and the first copy make up the share of two, so the other three are
        // refused. Each copy carries its own GUID, so they are not identical replays.
        for (int copy = 0; copy < 4; copy++)
        {
            answers.Add(await SubmitReplayAsync(server, greedy, greedyToken, FakeReplayChecker.Replay(greedy, 10, milliseconds: 10)));
        }
        Answer refused = await server.PostRawAsync("?api=" + ServerFunctions.FUNC_SUBMIT_REPLAY,
            ProtocolJson.ToRequestBody(SubmitReplay(greedy, greedyToken, FakeReplayChecker.Replay(greedy, 10)), server.Key), greedyToken);
        Answer<SubmitReplayResp> others = await SubmitReplayAsync(server, other, otherToken, FakeReplayChecker.Replay(other, 10));

        Assert.Equal([0, ServerErrorCodes.RateLimited, ServerErrorCodes.RateLimited, ServerErrorCodes.RateLimited], answers.Select(a => a.Record!.errCode));
        Assert.Equal((HttpStatusCode.TooManyRequests, ServerErrorCodes.RateLimited), (refused.Status, refused.ErrCode));
        Assert.Equal((HttpStatusCode.OK, 0), (others.Status, others.Record!.errCode));
    }

    /// <summary>
    /// Stops a server in the middle of its work and starts another on the same store, which must
    /// finish the six jobs without losing or repeating one.
    /// </summary>
    [StoreFact]
    public async Task Jobs_left_by_a_stopped_server_are_verified_once_by_the_next_one()
    {
        var first = new FakeReplayChecker();
        ServerHarness server = await StartReplayServerAsync(first, "verified", new Dictionary<string, string?> { ["Verification:Workers"] = "2" });
        string id = NewId();
        string token = await server.ClaimAsync(id, "A");
        // Runs of 3 seconds make sure that none has finished when the server is stopped right
        // after the loop.
        for (int level = 0; level < 6; level++)
        {
            await SubmitReplayAsync(server, id, token, FakeReplayChecker.Replay(id, 100 + level, level: level, milliseconds: 3_000));
        }
        // Stopping cancels the runs in progress. The fake then throws before it counts them, which
        // is why first.Verified stays empty and the jobs are still in state 0.
        await StopAsync(server);
        long waiting = await QueryScalarAsync<long>("SELECT COUNT(*) FROM replay_jobs WHERE state = 0");

        var second = new FakeReplayChecker();
        // StartAsync reuses the store of this test, so the new server finds the old jobs. With six
        // workers the runs play side by side, in about 3 seconds instead of 18.
        ServerHarness again = await StartReplayServerAsync(second, "verified", new Dictionary<string, string?> { ["Verification:Workers"] = "6" });
        await WaitVerifiedAsync(again);
        LeaderBoardResp own = await again.LeaderboardAsync(id);

        Assert.Equal(6L, waiting);
        Assert.Empty(first.Verified);
        Assert.Equal(6, second.Verified.Count);
        Assert.All(second.Verified.Values, n => Assert.Equal(1, n));
        // The levels hold 100 to 105, and their sum is 615.
        Assert.Equal((615L, 1), (own.totalScore, own.ranking));
    }

    /// <summary>
    /// Starts a server with the given checker and mode. The mode is written into the caller's
    /// dictionary and replaces a value already there. The parameter must keep its interface type,
    /// since AddSingleton infers the service type from it and would otherwise register the concrete
    /// class.
    /// </summary>
    private async Task<ServerHarness> StartReplayServerAsync(IReplayChecker checker, string mode, Dictionary<string, string?>? settings = null)
    {
        settings ??= [];
        settings["Leaderboard:Mode"] = mode;
        return await StartAsync(settings, services => services.AddSingleton(checker));
    }

    private static SubmitReplayReq SubmitReplay(string id, string? token, string replay) =>
        new() { funcName = ServerFunctions.FUNC_SUBMIT_REPLAY, id = id, loginToken = token, replay = replay };

    /// <summary>
    /// Sends the token twice, as a member of the request and as the bearer.
    /// </summary>
    private static Task<Answer<SubmitReplayResp>> SubmitReplayAsync(ServerHarness server, string id, string? token, string replay) =>
        server.PostAsync<SubmitReplayReq, SubmitReplayResp>(ServerFunctions.FUNC_SUBMIT_REPLAY, SubmitReplay(id, token, replay), token);

    /// <summary>
    /// Reads one board as seen by an id, without a token. An answer that gives no record throws
    /// with the raw JSON, so the failing test shows what the server said.
    /// </summary>
    private static async Task<LeaderBoardResp> LeaderboardAsync(ServerHarness server, string id, int type, string date)
    {
        var answer = await server.PostAsync<LeaderBoardReq, LeaderBoardResp>(ServerFunctions.FUNC_LOAD_LEADERBOARRD,
            new LeaderBoardReq { funcName = ServerFunctions.FUNC_LOAD_LEADERBOARRD, type = type, id = id, date = date }, bearer: null);
        return answer.Record ?? throw new InvalidOperationException(answer.Json);
    }

    /// <summary>
    /// The ranking is JSON text inside a member of the JSON answer, so it is parsed separately. The
    /// rows keep the server's order, which lets the tests check places as well as scores.
    /// </summary>
    private static List<(string, long)> Rows(LeaderBoardResp board) =>
        ProtocolJson.FromJson<RankList>(board.rankingDetail!).rankList!.Select(r => (r.name!, r.totalScore)).ToList();

    /// <summary>
    /// Must match the format that FakeReplayChecker.Inspect parses exactly; the invariant culture
    /// keeps it the same on every machine.
    /// </summary>
    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Waits, boundedly, until no job of the store is waiting and the servers have applied every finished one (a
    /// worker logs a job once its result is in the store and in memory).
    /// </summary>
    private async Task WaitVerifiedAsync(params ServerHarness[] servers)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // No waiting row is not enough, since a row leaves state 0 before its result is in the
        // server's memory. The second test compares all rows with the finished lines: 7 rows and 6
        // lines mean one result is still being applied. Pass each server that finished jobs on
        // this store, or the sum stays short until the deadline.
        while (await QueryScalarAsync<long>("SELECT COUNT(*) FROM replay_jobs WHERE state = 0") > 0
            || await QueryScalarAsync<long>("SELECT COUNT(*) FROM replay_jobs") > servers.Sum(server => server.Logs.Lines.Count(line => s_finishedLine.IsMatch(line))))
        {
            Assert.True(watch.Elapsed < s_verifyDeadline, "the queued replays were not verified in time");
            await Task.Delay(50);
        }
    }
}
