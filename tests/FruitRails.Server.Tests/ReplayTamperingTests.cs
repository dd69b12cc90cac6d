/*
 * Submits a recorded bot replay, altered in one named way per case, to a server whose leaderboard
 * takes verified scores, and checks how it is turned down. Tamper builds the altered bytes from
 * the shared TamperingRuns fixture, and the test posts them. EndedJobAsync then waits for
 * verification to end, or reports that nothing was queued. The leaderboard is read last, because a
 * score could still appear while the job is running.
 */
using System.Net;
using FruitRails.Game.Replays;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using Xunit;

namespace FruitRails.Server.Tests;

/// <summary>Two passing runs of the bot, recorded once for the tampering tests.</summary>
public sealed class TamperingRuns
{
    /// <summary>
    /// xUnit builds a class fixture once and shares it among the cases, so the recordings must stay
    /// unchanged; Tamper works on copies made with "with" expressions and new lists.
    /// </summary>
    public TamperingRuns()
    {
        Run = BotReplays.Record(11, 1234);
        OtherLevel = BotReplays.Record(0, 1);
    }

    public Replay Run { get; }

    public Replay OtherLevel { get; }
}

/// <summary>
/// Real replays, changed on their way to the server: each is refused at once or refused or diverged in
/// verification, with its reason; none is ever answered 5xx or becomes a verified score.
/// </summary>
public sealed class ReplayTamperingTests(SqliteBackend backend, TamperingRuns runs) : IClassFixture<SqliteBackend>, IClassFixture<TamperingRuns>
{
    /// <summary>
    /// Limits the wait for one job, so a verification that never ends fails the case instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan s_deadline = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Each row is the change, the expected end and a part of the reason. The value -1 is this
    /// test's own marker for "refused in the answer, no job row"; the others are compared with the
    /// job's state column. The trailing space in "checksum 1 " keeps the text from also matching
    /// checksum 10 or 12.
    /// </summary>
    public static TheoryData<string, int, string> Tamperings => new()
    {
        // answered 400 errCode 11 at once: the job state is 0 "none queued"
        { "truncated", -1, "CRC-32" },
        { "random bytes", -1, "FRRP" },
        { "stale rules version", -1, "rules version" },
        { "unknown level digest", -1, "unknown level digest" },
        { "another id's replay", -1, "another id" },
        // queued, then ended: 2 diverged, 3 refused
        { "changed score", 2, "score" },
        { "changed input", 2, "checksum" },
        { "dropped input", 2, "" },
        { "dropped checksum frame", 2, "checksum" },
        { "changed seed", 2, "checksum 1 " },
        { "other level's digest", 3, "does not hold" },
        { "untouched", 1, "matched" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public async Task A_changed_replay_never_becomes_a_verified_score(string tampering, int state, string reasonPart)
    {
        // A new store per case, since EndedJobAsync reads the job table without a filter and takes
        // its first row as this case's job.
        StoreSettings store = await backend.NewStoreAsync();
        await using ServerHarness server = await ServerHarness.StartAsync(store, new Dictionary<string, string?> { ["Leaderboard:Mode"] = "verified" });
        string id = "tamper-" + Guid.NewGuid().ToString("N");
        string token = await server.ClaimAsync(id, "T");
        // The replay is first made out to the claimed id, so the tampering is the one thing wrong
        // with it.
        byte[] bytes = Tamper(BotReplays.Of(runs.Run, id), tampering);

        var answer = await server.PostAsync<SubmitReplayReq, SubmitReplayResp>(ServerFunctions.FUNC_SUBMIT_REPLAY,
            new SubmitReplayReq { funcName = ServerFunctions.FUNC_SUBMIT_REPLAY, id = id, loginToken = token, replay = Convert.ToBase64String(bytes) }, token);
        (int State, string Reason)? job = await EndedJobAsync(server, store);
        LeaderBoardResp board = await server.LeaderboardAsync(id);

        // The JSON is the failure message, so a 5xx shows what the server answered.
        Assert.True((int)answer.Status < 500, answer.Json);
        // Refused at once: the reason is in the answer's message and no job may exist. Otherwise
        // the submission itself succeeds, and the reason is in the job row.
        if (state < 0)
        {
            Assert.Equal((HttpStatusCode.BadRequest, ServerErrorCodes.BadReplay), (answer.Status, answer.Record!.errCode));
            Assert.Contains(reasonPart, answer.Record.msg, StringComparison.Ordinal);
            Assert.Null(job);
        }
        else
        {
            Assert.Equal((HttpStatusCode.OK, 0), (answer.Status, answer.Record!.errCode));
            Assert.Equal(state, job!.Value.State);
            Assert.Contains(reasonPart, job.Value.Reason, StringComparison.Ordinal);
        }
        // State 1, the untouched replay, gives the recorded score and rank 1; every other case
        // must leave score 0 and rank 0.
        Assert.Equal(state == 1 ? (runs.Run.Result.Score, 1) : (0L, 0), (board.totalScore, board.ranking));
    }

    /// <summary>
    /// Apart from the truncated and random bytes, changes are made on the replay object and written
    /// out again. The result is a well-formed file, which gets past the CRC-32 check that stops the
    /// truncated one and reaches the later checks.
    /// </summary>
    private byte[] Tamper(Replay replay, string tampering)
    {
        ReplayHeader h = replay.Header;
        List<ReplayInput> inputs = [.. replay.Inputs];
        // The run must contain a shot: FindIndex gives -1 otherwise, no index would match, and
        // "changed input" and "dropped input" would alter nothing.
        int shot = inputs.FindIndex(i => i.Kind == ReplayInputKind.Shot);
        byte[] bytes = ReplayFile.Write(replay);
        // The "random" bytes come from a formula, starting 0, 239, so a failure can be repeated.
        // "changed input" moves the first shot 30 frames later, say from 100 to 130, and sorts
        // again to keep the inputs in frame order. "untouched" falls to the default arm, as would
        // any name without an arm, so a new row needs one here.
        return tampering switch
        {
            "truncated" => bytes[..(bytes.Length * 2 / 3)],
            "random bytes" => [.. Enumerable.Range(0, bytes.Length).Select(i => (byte)((i * 7919) ^ (i >> 3)))],
            "stale rules version" => ReplayFile.Write(replay with { Header = h with { RulesVersion = ReplayRules.Current - 1 } }),
            "unknown level digest" => ReplayFile.Write(replay with { Header = h with { LevelDigest = new string('0', 32) } }),
            "another id's replay" => ReplayFile.Write(BotReplays.Of(replay, "someone-else")),
            "changed score" => ReplayFile.Write(replay with { Result = replay.Result with { Score = replay.Result.Score + 100 } }),
            "changed input" => ReplayFile.Write(replay with { Inputs = [.. inputs.Select((input, i) => i == shot ? input with { Frame = input.Frame + 30 } : input).OrderBy(i => i.Frame)] }),
            "dropped input" => ReplayFile.Write(replay with { Inputs = [.. inputs.Where((_, i) => i != shot)] }),
            "dropped checksum frame" => ReplayFile.Write(replay with { Checksums = [.. replay.Checksums.Where((_, i) => i != 2)] }),
            "changed seed" => ReplayFile.Write(replay with { Header = h with { Seed = h.Seed + 1 } }),
            "other level's digest" => ReplayFile.Write(replay with { Header = h with { LevelDigest = runs.OtherLevel.Header.LevelDigest } }),
            _ => bytes,
        };
    }

    /// <summary>The one job's end once it has one (bounded wait), or null when nothing was queued.</summary>
    private async Task<(int State, string Reason)?> EndedJobAsync(ServerHarness server, StoreSettings store)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            await using System.Data.Common.DbConnection connection = await backend.OpenAsync(store);
            var jobs = (await Dapper.SqlMapper.QueryAsync<(int, string)>(connection, "SELECT state, reason FROM replay_jobs")).ToList();
            // The caller already has the submit answer, so an empty table is taken as "nothing
            // queued" without waiting.
            if (jobs.Count == 0)
            {
                return null;
            }
            // ended, and applied (the worker logs a job once its result is in memory too)
            if (jobs[0].Item1 != 0 && server.Logs.Lines.Any(line => line.Contains("Replay job ", StringComparison.Ordinal)))
            {
                return jobs[0];
            }
            // Checked after the job itself, so a job that ended during the last pause still
            // counts.
            Assert.True(watch.Elapsed < s_deadline, "the replay was not verified in time");
            await Task.Delay(50);
        }
    }
}
