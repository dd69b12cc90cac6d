/*
 * Records two free endless runs and two daily runs in process, uploads their replays to a test
 * server in verified mode, then reads three boards for the one player. Record makes a replay,
 * WaitAsync holds the test until the server has logged all jobs, and BoardAsync fetches one board
 * by type and date. The boards may be read only after that wait, because an accepted upload is not
 * yet a ranked score.
 */
using System.Globalization;
using System.Net;
using FruitRails.Catalogue.Bot;
using FruitRails.Game.Endless;
using FruitRails.Game.Replays;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using Xunit;

namespace FruitRails.Server.Tests;

/// <summary>
/// Endless and daily runs of the real scene, recorded headless, sent to a server that verifies them with the shipped
/// build: the endless board keeps each id's best run, the daily board the first run of the day.
/// </summary>
public sealed class EndlessBoardTests(SqliteBackend backend) : IClassFixture<SqliteBackend>
{
    private static readonly TimeSpan s_deadline = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Plays one run to its end and binds the replay to the given user id. The level seed fixes the
    /// run's setting and the shooter seed varies the play, so two runs of the same day can score
    /// differently.
    /// </summary>
    private static Replay Record(ulong seed, int shooterSeed, DateOnly? daily, string userId)
    {
        using var session = new LevelSession(-1, seed: seed, aimAssist: false, endless: true,
            prepare: runtime => runtime.Service(() => new EndlessStart()).Daily = daily);
        EndlessReport.PlayOut(session, new HumanShooter(shooterSeed));
        Replay replay = ReplayChannel.Of(session.Runtime).LastRun ?? throw new InvalidOperationException("The run left no replay.");
        return BotReplays.Of(replay, userId);
    }

    [Fact]
    public async Task Verified_endless_runs_rank_by_their_best_and_the_first_daily_run_of_a_day_counts()
    {
        StoreSettings store = await backend.NewStoreAsync();
        await using ServerHarness server = await ServerHarness.StartAsync(store, new Dictionary<string, string?> { ["Leaderboard:Mode"] = "verified" });
        // The day comes from the server's own clock in UTC, so the daily seed and the board query
        // below use the day the server is in.
        DateOnly today = DateOnly.FromDateTime(server.Time.GetUtcNow().UtcDateTime);
        string id = "endless-" + Guid.NewGuid().ToString("N");
        string token = await server.ClaimAsync(id, "E");
        Replay[] free = [Record(4242, 1, null, id), Record(4243, 2, null, id)];
        // the better daily run is sent second: it is practice, the board keeps the first
        Replay[] daily = [.. new[] { Record(DailySeed.Of(today), 3, today, id), Record(DailySeed.Of(today), 4, today, id) }.OrderBy(r => r.Result.Score)];
        // The two scores must differ strictly: with a tie, the board would show the same total
        // whether it kept the first run or the best.
        Assert.True(daily[0].Result.Score < daily[1].Result.Score);

        foreach (Replay replay in (Replay[])[.. free, .. daily])
        {
            var answer = await server.PostAsync<SubmitReplayReq, SubmitReplayResp>(ServerFunctions.FUNC_SUBMIT_REPLAY,
                new SubmitReplayReq { funcName = ServerFunctions.FUNC_SUBMIT_REPLAY, id = id, loginToken = token, replay = Convert.ToBase64String(ReplayFile.Write(replay)) }, token);
            Assert.Equal((HttpStatusCode.OK, 0), (answer.Status, answer.Record!.errCode));
        }
        // Two free and two daily replays make four jobs.
        await WaitAsync(server, jobs: 4);

        LeaderBoardResp endless = await BoardAsync(server, id, 1, "");
        LeaderBoardResp day = await BoardAsync(server, id, 2, today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        LeaderBoardResp levels = await BoardAsync(server, id, 0, "");
        // Free runs count by the better of the two, whichever was sent first.
        Assert.Equal((Math.Max(free[0].Result.Score, free[1].Result.Score), 1), (endless.totalScore, endless.ranking));
        Assert.Equal((daily[0].Result.Score, 1), (day.totalScore, day.ranking));
        // Type 0 must stay untouched by endless and daily runs, so this player has no total and no
        // rank there.
        Assert.Equal((0L, 0), (levels.totalScore, levels.ranking));
    }

    private static async Task<LeaderBoardResp> BoardAsync(ServerHarness server, string id, int type, string date)
    {
        var answer = await server.PostAsync<LeaderBoardReq, LeaderBoardResp>(ServerFunctions.FUNC_LOAD_LEADERBOARRD,
            new LeaderBoardReq { funcName = ServerFunctions.FUNC_LOAD_LEADERBOARRD, type = type, id = id, date = date }, bearer: null);
        return answer.Record ?? throw new InvalidOperationException(answer.Json);
    }

    /// <summary>Waits, boundedly, until the server has logged every job's end (it logs a job once its result is applied).</summary>
    private static async Task WaitAsync(ServerHarness server, int jobs)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Progress is read from the log, where each finished job is expected to leave one line.
        while (server.Logs.Lines.Count(line => line.Contains("Replay job ", StringComparison.Ordinal)) < jobs)
        {
            Assert.True(watch.Elapsed < s_deadline, "the replays were not verified in time");
            await Task.Delay(50);
        }
        // A job that ended in any other way fails here with its log line, before a wrong total
        // could hide the cause.
        Assert.All(server.Logs.Lines.Where(line => line.Contains("Replay job ", StringComparison.Ordinal)),
            line => Assert.Contains(" Matched ", line, StringComparison.Ordinal));
    }
}
