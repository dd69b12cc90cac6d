/*
 * Starts two server processes on one PostgreSQL store, queues a replay for each player through the
 * first and kills that one while it holds unfinished jobs. The second must then take over what was
 * left. What each process did is read from its log lines by Taken and Finished, and the final
 * state from the replay_jobs table and the leaderboard. Order matters: the kill has to fall
 * between a job's "taken" line and its finishing line, so the test polls for that moment first.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using FruitRails.Game.Replays;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using Npgsql;
using Xunit;

namespace FruitRails.Server.Tests;

/// <summary>Two server processes verify the replays of one PostgreSQL; one of them dies by SIGKILL while it verifies.</summary>
public sealed partial class PostgresVerificationClusterTests(PostgresBackend backend) : IClassFixture<PostgresBackend>
{
    private const int Players = 12;

    [PostgresFact]
    public async Task Every_accepted_replay_is_verified_exactly_once_when_one_of_two_servers_is_killed_while_it_verifies()
    {
        StoreSettings store = await backend.NewStoreAsync();
        // Both children get the same settings, hence the same job table. The short lease lets the
        // survivor pick up a dead server's job after about two seconds, and the high rate limit
        // keeps the burst of logins and submissions from being refused. The job log lines are the
        // test's evidence, so the verification category logs at Debug.
        string[] settings =
        [
            "--Storage:Provider", "postgres", "--Storage:ConnectionString", store.ConnectionString,
            "--Leaderboard:Mode", "verified", "--Verification:Workers", "2",
            "--Verification:Lease", "00:00:02", "--Verification:Poll", "00:00:00.100",
            "--Logging:LogLevel:Default", "Warning", "--Logging:LogLevel:FruitRails.Server.Verification", "Debug",
            "--RateLimit:PermitsPerSecond", "100000", "--RateLimit:Burst", "100000",
        ];
        // One run is recorded and rewritten per player with BotReplays.Of, so all players end with
        // the same score.
        Replay run = BotReplays.Record(11, 1234);
        using ServerChild doomed = await ServerChild.StartAsync(settings);
        using ServerChild survivor = await ServerChild.StartAsync(settings);
        var tokens = new Dictionary<string, string>();
        var jobs = new List<long>();
        for (int p = 0; p < Players; p++)
        {
            string id = "cluster-" + p;
            var login = await doomed.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, "P" + p, string.Empty), null);
            tokens[id] = login.loginToken!;
        }

        // all sent to the one that dies, so it holds jobs when it does
        foreach ((string id, string token) in tokens)
        {
            var answer = await doomed.PostAsync<SubmitReplayReq, SubmitReplayResp>(ServerFunctions.FUNC_SUBMIT_REPLAY, new SubmitReplayReq
            {
                funcName = ServerFunctions.FUNC_SUBMIT_REPLAY,
                id = id,
                loginToken = token,
                replay = Convert.ToBase64String(ReplayFile.Write(BotReplays.Of(run, id))),
            }, token);
            jobs.Add(long.Parse(answer.job!, System.Globalization.CultureInfo.InvariantCulture));
        }
        // Waits for a job that is taken but not finished; killing earlier would leave nothing to
        // hand over.
        Assert.True(await Until(() => Taken(doomed).Except(Finished(doomed)).Any()), "the first server took no job");
        doomed.Kill();
        // Computed again after the kill, because a job seen as held by the wait may have finished
        // before the process died.
        HashSet<long> heldAtKill = [.. Taken(doomed).Except(Finished(doomed))];
        // Uses >= on the summed counts, so a job finished twice cannot make the wait miss its
        // target; the comparison of job numbers below catches it.
        Assert.True(await Until(() => Finished(doomed).Count + Finished(survivor).Count >= jobs.Count), "the replays were not all verified");
        await Task.Delay(TimeSpan.FromSeconds(1)); // a second finish of any job would show by now

        // A list and not a set, so a job finished by both processes appears twice and breaks the
        // equality with jobs.
        List<long> finished = [.. Finished(doomed), .. Finished(survivor)];
        await using var connection = new NpgsqlConnection(store.ConnectionString);
        await connection.OpenAsync();
        // The tuple is filled by column position: Item1 is seq, Item2 state, Item3 attempts.
        var states = (await Dapper.SqlMapper.QueryAsync<(long, int, int)>(connection, "SELECT seq, state, attempts FROM replay_jobs ORDER BY seq")).ToList();
        List<LeaderBoardResp> boards = [];
        foreach (string id in tokens.Keys)
        {
            // Asked of the survivor, so scores that the killed process verified must show up there
            // too.
            boards.Add(await survivor.PostAsync<LeaderBoardReq, LeaderBoardResp>(ServerFunctions.FUNC_LOAD_LEADERBOARRD, Requests.Leaderboard(id), null));
        }

        // Without this, the two checks over heldAtKill would pass on an empty set.
        Assert.NotEmpty(heldAtKill);
        Assert.Equal(jobs.Order(), finished.Order());                      // each job finished once, by one process
        Assert.All(heldAtKill, job => Assert.Contains(job, Finished(survivor)));
        Assert.All(states, s => Assert.Equal(1, s.Item2));                   // every one matched
        // A held job was taken once by the killed server and again by the survivor, so it counts
        // at least two attempts.
        Assert.All(states.Where(s => heldAtKill.Contains(s.Item1)), s => Assert.True(s.Item3 >= 2));
        Assert.All(boards, board => Assert.Equal(run.Result.Score, board.totalScore));
        // Equal scores still get distinct ranks: 12 players must fill 1 to 12 with no gap or
        // repeat.
        Assert.Equal(Enumerable.Range(1, Players), boards.Select(b => b.ranking).Order());
    }

    private static List<long> Taken(ServerChild server) => Jobs(server, TakenLine());

    private static List<long> Finished(ServerChild server) => Jobs(server, FinishedLine());

    /// <summary>
    /// Reads the lines captured so far on every call, so repeated calls follow the log as it grows.
    /// Group 1 is the job number; duplicates are kept.
    /// </summary>
    private static List<long> Jobs(ServerChild server, Regex line) =>
        [.. server.Lines.Select(l => line.Match(l)).Where(m => m.Success).Select(m => long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// Tests the condition before the clock, so one that already holds returns without waiting.
    /// Gives false after 90 seconds and leaves the failure message to the caller. The 10 ms pause
    /// is short so that a briefly held job is not missed.
    /// </summary>
    private static async Task<bool> Until(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(90))
            {
                return false;
            }
            await Task.Delay(10);
        }
        return true;
    }

    [GeneratedRegex(@"Replay job (\d+) taken by ")]
    private static partial Regex TakenLine();

    /// <summary>
    /// Counts every outcome as finished, so a diverged or refused job ends the wait and fails on
    /// its state instead of timing out.
    /// </summary>
    [GeneratedRegex(@"Replay job (\d+) (?:Matched|Diverged|Refused) by ")]
    private static partial Regex FinishedLine();
}
