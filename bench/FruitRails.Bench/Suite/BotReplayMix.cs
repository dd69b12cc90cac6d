using FruitRails.Catalogue;
using FruitRails.Catalogue.Bot;
using FruitRails.Game.Replays;
using FruitRails.Protocol.Messages;
using Microsoft.Data.Sqlite;

namespace FruitRails.Bench.Suite;

/// <summary>
/// A mix of the level bot's passing runs over the shipped levels (every fifth level, two seeds), recorded as it
/// played, and the means to have a server verify them: one id sends them all and the jobs table says when it is done.
/// </summary>
public static class BotReplayMix
{
    public const string UserId = "bench-verifier";

    /// <summary>The passing runs of every fifth shipped level, seeds 1 and 2 (24 runs).</summary>
    public static IReadOnlyList<Replay> Record()
    {
        var runs = new List<Replay>();
        for (int level = 0; level < 60; level += 5)
        {
            foreach (ulong seed in (ulong[])[1, 2])
            {
                using var session = new LevelSession(level, seed: seed);
                LevelPlayer.Play(session, new LevelBot(5));
                if (ReplayChannel.Of(session.Runtime).LastRun is { Result.Passed: true } run)
                {
                    runs.Add(Sent(run));
                }
            }
        }
        return runs;
    }

    /// <summary>
    /// The bot table's own 300 runs (every shipped level, five bot seeds, the aim assist as designed off), recorded side
    /// by side as the table plays them; the passing ones, in level and seed order.
    /// </summary>
    public static IReadOnlyList<Replay> RecordTable()
    {
        string presets = Path.GetDirectoryName(RepoPaths.PresetLevelFile)!;
        var runs = new Replay?[60 * 5];
        Parallel.For(0, runs.Length, i =>
        {
            int level = (i / 5) + 1;
            int seed = (i % 5) + 1;
            if (LevelPlayer.Play(level - 1, new LevelBot((seed * 31) + level), presets, aimAssist: false, recorded: r => runs[i] = Sent(r)) is { Passed: false })
            {
                runs[i] = null;
            }
        });
        return [.. runs.OfType<Replay>()];
    }

    private static Replay Sent(Replay run) => run with { Header = run.Header with { UserId = UserId } };

    /// <summary>Claims the id that sends the mix; its token.</summary>
    public static async Task<string> ClaimAsync(ServerProcess server)
    {
        using var client = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromMinutes(2) };
        return ProtocolJson.FromJson<LoginInfoResp>(await PostAsync(client, ServerFunctions.FUNC_LOGIN,
            new LoginInfoReq { funcName = ServerFunctions.FUNC_LOGIN, id = UserId, name = "Bench", loginMode = 7, loginToken = "", createTime = -1 })).loginToken!;
    }

    /// <summary>
    /// Sends every replay to the server, <paramref name="senders"/> requests in flight at once (claiming the id first
    /// unless its <paramref name="token"/> is given), and waits until no job waits; the seconds from first send to done.
    /// </summary>
    public static async Task<double> VerifyAsync(ServerProcess server, string connectionString, IReadOnlyList<Replay> replays, string? token = null, int senders = 1)
    {
        token ??= await ClaimAsync(server);
        using var client = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromMinutes(2) };
        string[] bodies = [.. replays.Select(r => ProtocolJson.ToRequestBody(new SubmitReplayReq
        {
            funcName = ServerFunctions.FUNC_SUBMIT_REPLAY, id = UserId, loginToken = token, replay = Convert.ToBase64String(ReplayFile.Write(r)),
        }))];
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, senders).Select(async _ =>
        {
            for (int i = Interlocked.Increment(ref next); i < bodies.Length; i = Interlocked.Increment(ref next))
            {
                await PostBodyAsync(client, ServerFunctions.FUNC_SUBMIT_REPLAY, bodies[i]);
            }
        }));
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"bot replay mix: {bodies.Length} replays sent in {watch.Elapsed.TotalSeconds:F2} s"));
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        while (true)
        {
            await using SqliteCommand left = connection.CreateCommand();
            left.CommandText = "SELECT COUNT(*) FROM replay_jobs WHERE state = 0";
            if (Convert.ToInt64(await left.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) == 0)
            {
                return watch.Elapsed.TotalSeconds;
            }
            if (watch.Elapsed > TimeSpan.FromMinutes(10))
            {
                throw new TimeoutException("the server did not verify the replays in 10 minutes");
            }
            await Task.Delay(10);
        }
    }

    /// <summary>Jobs that ended matched (every replay of the mix should), and why the others did not.</summary>
    public static async Task<(long Matched, List<string> Others)> MatchedAsync(string connectionString)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        await using SqliteCommand ends = connection.CreateCommand();
        ends.CommandText = "SELECT seq, state, reason FROM replay_jobs ORDER BY seq";
        await using SqliteDataReader reader = await ends.ExecuteReaderAsync();
        long matched = 0;
        var others = new List<string>();
        while (await reader.ReadAsync())
        {
            if (reader.GetInt32(1) == 1)
            {
                matched++;
            }
            else
            {
                others.Add($"job {reader.GetInt64(0)} ended {reader.GetInt32(1)}: {reader.GetString(2)}");
            }
        }
        return (matched, others);
    }

    private static Task<string> PostAsync<T>(HttpClient client, string api, T record)
        where T : class => PostBodyAsync(client, api, ProtocolJson.ToRequestBody(record));

    private static async Task<string> PostBodyAsync(HttpClient client, string api, string body)
    {
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        using HttpResponseMessage response = await client.PostAsync(new Uri(ServerFunctions.ServletPath + "?api=" + api, UriKind.Relative), content);
        string text = await response.Content.ReadAsStringAsync();
        return response.IsSuccessStatusCode ? text : throw new InvalidOperationException($"{api}: {response.StatusCode} {text}");
    }
}
