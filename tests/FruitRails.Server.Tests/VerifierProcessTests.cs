/*
 * Tests replay verification in a separate process, from submission to leaderboard, including what
 * happens when that process or the server dies. Most tests start a server through StartAsync,
 * claim an id, submit a replay and wait in EndedJobsAsync until the job has ended in the database
 * and in the log. The checker taken from the server's services reveals the verifier's process id,
 * which tests use to kill it or to see whether it is gone. Process states come from /proc and
 * signals from the kill command, so the code depends on Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using FruitRails.Game.Replays;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using FruitRails.Server.Verification;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace FruitRails.Server.Tests;

/// <summary>A passing run of the bot, recorded once for the verifier process tests.</summary>
public sealed class VerifierRun
{
    /// <summary>
    /// Recorded once when xunit creates the fixture, then shared by the tests of the class, which
    /// derive their own replays from it.
    /// </summary>
    public Replay Run { get; } = BotReplays.Record(11, 1234);
}

/// <summary>
/// Replays verified in the verifier process the server starts: judged as on the workers' threads, a verifier killed
/// mid-verification costs no job, a replay that ends every verifier ends refused, and no verifier outlives its server.
/// </summary>
public sealed partial class VerifierProcessTests(SqliteBackend backend, VerifierRun runs) : IClassFixture<SqliteBackend>, IClassFixture<VerifierRun>
{
    /// <summary>
    /// Bounds each polling wait in real time; the server's manual clock plays no part in it.
    /// </summary>
    private static readonly TimeSpan s_deadline = TimeSpan.FromSeconds(120);

    [Fact]
    public async Task A_replay_verified_in_the_verifier_process_is_judged_as_inline_and_its_score_applied()
    {
        (ServerHarness server, StoreSettings store, ProcessReplayChecker checker) = await StartAsync(new() { ["Leaderboard:Mode"] = "verified" });
        await using (server)
        {
            string id = "child-" + Guid.NewGuid().ToString("N");
            string token = await server.ClaimAsync(id, "C");
            Replay own = BotReplays.Of(runs.Run, id);
            long matched = await SubmitAsync(server, id, token, own);
            // Just the claimed score is raised, by 100, while the rest of the replay stays the
            // same, so the verifier has to play it to notice. The with expressions copy, leaving
            // the shared run as it was.
            long changed = await SubmitAsync(server, id, token, own with { Result = own.Result with { Score = own.Result.Score + 100 } });
            Dictionary<long, (int State, string Reason)> ended = await EndedJobsAsync(server, store, 2);
            LeaderBoardResp board = await server.LeaderboardAsync(id);
            using HttpResponseMessage health = await server.Http.GetAsync(new Uri("/healthz", UriKind.Relative));
            using JsonDocument healthJson = JsonDocument.Parse(await health.Content.ReadAsStringAsync());

            // State 1 goes with a matching replay and state 2 with one whose result differs, where
            // the reason has to name the score.
            Assert.Equal((1, "matched"), ended[matched]);
            Assert.Equal(2, ended[changed].State);
            Assert.Contains("score", ended[changed].Reason, StringComparison.Ordinal);
            // The total equals one run's score, so the altered replay added nothing; rank 1
            // follows from a new store with a single player.
            Assert.Equal((runs.Run.Result.Score, 1), (board.totalScore, board.ranking));
            // A process id other than the test's own shows that the replay was not checked inside
            // the server's process.
            Assert.NotEqual(Environment.ProcessId, checker.ProcessId);
            Assert.Equal(1, healthJson.RootElement.GetProperty("verifierReady").GetInt32());
        }
    }

    /// <summary>SIGKILL: the verifier dies; SIGSTOP: it hangs, and no answer comes within the verification time-out.</summary>
    [Theory]
    [InlineData("KILL")]
    [InlineData("STOP")]
    public async Task A_verifier_killed_or_hung_mid_verification_is_replaced_and_the_job_ends_verified_exactly_once(string signal)
    {
        (ServerHarness server, StoreSettings store, ProcessReplayChecker checker) = await StartAsync(new()
        {
            ["Leaderboard:Mode"] = "verified",
            ["Verification:Timeout"] = "00:00:03",
            // the worker's "taken" line
            ["Logging:LogLevel:FruitRails.Server.Verification"] = "Debug",
        });
        await using (server)
        {
            string id = "killed-" + Guid.NewGuid().ToString("N");
            string token = await server.ClaimAsync(id, "K");
            long job = await SubmitAsync(server, id, token, BotReplays.Of(runs.Run, id));
            // The signal has to hit a verifier that is at work on this job, so the test waits for
            // the log line that says a worker took it.
            Assert.True(await UntilAsync(() => Count(server, TakenLine(), job) == 1), "the job was not taken");
            int first = checker.ProcessId!.Value;
            // Process.Kill can send SIGKILL but not SIGSTOP, so both signals go through the kill
            // command.
            using (Process kill = Process.Start("kill", ["-" + signal, first.ToString(CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }
            // A stopped process does not exit by itself, so in the STOP case the job can go on
            // only after the 3-second verification time-out.
            Dictionary<long, (int State, string Reason)> ended = await EndedJobsAsync(server, store, 1);
            await Task.Delay(TimeSpan.FromSeconds(1)); // a second finish would show by now
            LeaderBoardResp board = await server.LeaderboardAsync(id);

            Assert.Equal((1, "matched"), ended[job]);
            // Counts log lines for this job alone; a second one would mean that its result was
            // handled twice.
            Assert.Equal(1, Count(server, FinishedLine(), job));
            Assert.Contains(server.Logs.Lines, line => line.Contains("the replay is played again alone", StringComparison.Ordinal));
            Assert.NotEqual(first, checker.ProcessId);
            // Holds for the stopped verifier too: being replaced is not enough, the hung process
            // has to be gone.
            Assert.False(Alive(first));
            Assert.Equal((runs.Run.Result.Score, 1), (board.totalScore, board.ranking));
        }
    }

    /// <summary>
    /// Limits the job to 2 attempts and kills each verifier as it becomes ready, so the job has to
    /// end with a refusal instead of being retried without end. A second job then shows that
    /// verification still works.
    /// </summary>
    [Fact]
    public async Task A_replay_whose_verifier_dies_on_every_attempt_ends_refused_and_the_pool_serves_the_next()
    {
        (ServerHarness server, StoreSettings store, ProcessReplayChecker checker) = await StartAsync(new()
        {
            ["Leaderboard:Mode"] = "verified",
            ["Verification:MaxAttempts"] = "2",
        });
        await using (server)
        {
            string doomed = "doomed-" + Guid.NewGuid().ToString("N");
            string next = "next-" + Guid.NewGuid().ToString("N");
            string doomedToken = await server.ClaimAsync(doomed, "D");
            string nextToken = await server.ClaimAsync(next, "N");
            using var stopKilling = new CancellationTokenSource();
            // Used by the killer task alone until that task has been awaited, so the later reads
            // need no lock.
            var killed = new HashSet<int>();
            // every verifier dies as soon as it is ready, while the one job waits for it
            Task killer = Task.Run(async () =>
            {
                while (!stopKilling.IsCancellationRequested)
                {
                    // Add returns true just the first time an id is seen, so a verifier that is
                    // still listed while dying is not killed twice.
                    if (checker.IsReady && checker.ProcessId is int pid && killed.Add(pid))
                    {
                        Process.GetProcessById(pid).Kill();
                    }
                    await Task.Delay(5);
                }
            });
            long first = await SubmitAsync(server, doomed, doomedToken, BotReplays.Of(runs.Run, doomed));
            Dictionary<long, (int State, string Reason)> refused = await EndedJobsAsync(server, store, 1);
            // The killer has to be stopped and awaited before the next submission, or it would
            // kill the verifier that should serve it.
            await stopKilling.CancelAsync();
            await killer;
            long second = await SubmitAsync(server, next, nextToken, BotReplays.Of(runs.Run, next));
            // Waits for 2 because the refused job is still in the table and is counted again.
            Dictionary<long, (int State, string Reason)> ended = await EndedJobsAsync(server, store, 2);

            // State 3 marks a refused job, and the reason repeats the configured limit of 2.
            Assert.Equal((3, "verification did not finish in 2 attempts"), refused[first]);
            // each of the two takes lost its verifier twice: once among others, once alone
            Assert.True(killed.Count >= 4, string.Join(", ", killed));
            Assert.Equal((1, "matched"), ended[second]);
            Assert.Equal(0L, (await server.LeaderboardAsync(doomed)).totalScore);
            Assert.Equal(runs.Run.Result.Score, (await server.LeaderboardAsync(next)).totalScore);
        }
    }

    [Fact]
    public async Task A_stopped_server_leaves_no_verifier_process_behind()
    {
        (ServerHarness server, _, ProcessReplayChecker checker) = await StartAsync([]);
        int pid;
        await using (server)
        {
            // The process id is read while the server still runs, and after warm-up, when there is
            // a process to name.
            Assert.True(await UntilAsync(() => checker.IsReady), "the verifier did not warm up");
            pid = checker.ProcessId!.Value;
        }

        // The process may take a moment to disappear after disposal, so its end is polled for.
        Assert.True(await UntilAsync(() => !Alive(pid)), $"verifier process {pid} outlived its server");
    }

    [Fact]
    public async Task A_server_killed_by_sigkill_leaves_no_verifier_process_behind()
    {
        // Needs a server in its own process, since SIGKILL on an in-process one would end the test
        // run. No isolation setting is passed, so the server's default has to start the verifier.
        StoreSettings store = await backend.NewStoreAsync();
        using ServerChild server = await ServerChild.StartAsync(["--Storage:Provider", store.Provider, "--Storage:ConnectionString", store.ConnectionString]);
        List<int> verifiers = [];
        // The children are noted before the kill: orphans get a new parent, so they could not be
        // found under the server's id afterwards.
        Assert.True(await UntilAsync(() => (verifiers = Children(server.ProcessId)).Count > 0), "the server started no verifier process");

        server.Kill();

        Assert.True(await UntilAsync(() => !verifiers.Any(Alive)), $"verifier process {string.Join(", ", verifiers)} outlived its server");
    }

    /// <summary>
    /// Makes a new store and starts a server that verifies in a separate process. Isolation and
    /// poll interval are forced, the former also overriding the harness's inline default, while a
    /// test may choose its own number of workers.
    /// </summary>
    private async Task<(ServerHarness Server, StoreSettings Store, ProcessReplayChecker Checker)> StartAsync(Dictionary<string, string?> settings)
    {
        StoreSettings store = await backend.NewStoreAsync();
        settings["Verification:Isolation"] = "process";
        settings.TryAdd("Verification:Workers", "2");
        settings["Verification:Poll"] = "00:00:00.050";
        ServerHarness server = await ServerHarness.StartAsync(store, settings);
        // IsType demands the exact class, so a server that fell back to another checker fails here
        // and not in a confusing later assertion.
        return (server, store, Assert.IsType<ProcessReplayChecker>(server.Services.GetRequiredService<IReplayChecker>()));
    }

    /// <summary>
    /// Sends the replay file as Base64 with the token in both record and header. The returned job
    /// number is the seq of its row in replay_jobs and the number in the worker's log lines.
    /// </summary>
    private static async Task<long> SubmitAsync(ServerHarness server, string id, string token, Replay replay)
    {
        var answer = await server.PostAsync<SubmitReplayReq, SubmitReplayResp>(ServerFunctions.FUNC_SUBMIT_REPLAY,
            new SubmitReplayReq { funcName = ServerFunctions.FUNC_SUBMIT_REPLAY, id = id, loginToken = token, replay = Convert.ToBase64String(ReplayFile.Write(replay)) }, token);
        Assert.Equal(0, answer.Record!.errCode);
        return long.Parse(answer.Record.job!, CultureInfo.InvariantCulture);
    }

    /// <summary>The store's jobs once <paramref name="count"/> have ended and been applied (bounded wait).</summary>
    private async Task<Dictionary<long, (int State, string Reason)>> EndedJobsAsync(ServerHarness server, StoreSettings store, int count)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // Opens a new connection for each look and closes it before the pause, so the test
            // does not hold one while the server writes.
            await using (System.Data.Common.DbConnection connection = await backend.OpenAsync(store))
            {
                // State 0 is a job that has not ended. The tuple is filled by column position, so
                // the order of the selected columns must match its members.
                var jobs = (await Dapper.SqlMapper.QueryAsync<(long Seq, int State, string Reason)>(connection, "SELECT seq, state, reason FROM replay_jobs WHERE state <> 0")).ToList();
                // ended, and applied (the worker logs a job once its result is in memory too)
                if (jobs.Count >= count && server.Logs.Lines.Count(line => FinishedLine().IsMatch(line)) >= count)
                {
                    return jobs.ToDictionary(j => j.Seq, j => (j.State, j.Reason));
                }
            }
            Assert.True(watch.Elapsed < s_deadline, "the replays were not verified in time");
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Compares the whole captured number, so job 1 does not count the lines of job 12.
    /// </summary>
    private static int Count(ServerHarness server, Regex line, long job) =>
        server.Logs.Lines.Select(l => line.Match(l)).Count(m => m.Success && m.Groups[1].Value == job.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Checks the condition before looking at the time, so it is tested at least once. A missed
    /// deadline returns false instead of throwing, which lets the caller assert with its own
    /// message.
    /// </summary>
    private static async Task<bool> UntilAsync(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > s_deadline)
            {
                return false;
            }
            await Task.Delay(5);
        }
        return true;
    }

    /// <summary>
    /// A stat line looks like "1234 (dotnet) S 1 ...": the last piece after ") " starts with the
    /// state letter. Z is a zombie, which has ended but was not yet reaped by its parent, so it
    /// counts as dead.
    /// </summary>
    private static bool Alive(int pid) =>
        File.Exists($"/proc/{pid}/stat") && !File.ReadAllText($"/proc/{pid}/stat").Split(") ")[^1].StartsWith('Z');

    /// <summary>The processes whose parent is <paramref name="pid"/> (any of its threads started them).</summary>
    private static List<int> Children(int pid) =>
        [.. Directory.GetDirectories($"/proc/{pid}/task").SelectMany(task => File.Exists(Path.Combine(task, "children"))
            ? File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => int.Parse(c, CultureInfo.InvariantCulture))
            : [])];

    /// <summary>
    /// Depends on the wording of the worker's log message; the captured number is the job's. The
    /// line appears only if the Debug level is enabled for the verification category.
    /// </summary>
    [GeneratedRegex(@"Replay job (\d+) taken by ")]
    private static partial Regex TakenLine();

    /// <summary>
    /// Matches the three outcomes a job can end with. EndedJobsAsync relies on it, so a change to
    /// the log text would make its waits run into the deadline.
    /// </summary>
    [GeneratedRegex(@"Replay job (\d+) (?:Matched|Diverged|Refused) by ")]
    private static partial Regex FinishedLine();
}
