using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Reliability.Server;

namespace FruitRails.Reliability.Abuse;

/// <summary>
/// Abuses a server process (SQLite, shipped rate limits) from loopback addresses of its own (127.0.0.2 …) while a
/// legitimate client on 127.0.0.9 keeps submitting scores, and records each scenario's answers and cost.
/// </summary>
public sealed class AbuseRun : IDisposable
{
    private static readonly IPAddress s_legitimate = IPAddress.Parse("127.0.0.9");

    private readonly ServerProcess _server;
    private readonly int _scale;

    private AbuseRun(ServerProcess server, int scale)
    {
        _server = server;
        _scale = scale;
    }

    /// <summary>Every scenario in turn; <paramref name="scale"/> multiplies the attempts (1 for the test run).</summary>
    public static async Task<IReadOnlyList<AbuseResult>> RunAsync(string folder, int scale)
    {
        using var run = new AbuseRun(await ServerProcess.StartAsync(folder, shippedLimits: true).ConfigureAwait(false), scale);
        return
        [
            await run.TokenGuessingAsync().ConfigureAwait(false),
            await run.FloodAsync().ConfigureAwait(false),
            await run.SlowConnectionsAsync().ConfigureAwait(false),
            await run.OversizedAsync().ConfigureAwait(false),
            await run.ReplayAndTamperAsync().ConfigureAwait(false),
        ];
    }

    public void Dispose() => _server.Dispose();

    private ProtocolClient Client(string source) => new(_server.Address, TimeSpan.FromSeconds(10), IPAddress.Parse(source));

    /// <summary>Wrong tokens for one claimed id, then for many: only the first few are ever checked.</summary>
    private async Task<AbuseResult> TokenGuessingAsync()
    {
        using ProtocolClient attacker = Client("127.0.0.2");
        using ProtocolClient owner = Client("127.0.0.3");
        string victim = "victim-" + Guid.NewGuid().ToString("N");
        string token = await owner.ClaimAsync(victim, "Victim").ConfigureAwait(false) ?? throw new InvalidOperationException("claim failed");
        var others = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            string id = $"other-{i}-{Guid.NewGuid():N}";
            _ = await owner.ClaimAsync(id, "Other").ConfigureAwait(false);
            others.Add(id);
        }
        int guesses = 200 * _scale;
        return await MeasureAsync("token guessing", guesses, async answers =>
        {
            var findings = new List<string>();
            for (int i = 0; i < guesses; i++)
            {
                // half against the one victim, half spread over other ids
                string id = i % 2 == 0 ? victim : others[i / 2 % others.Count];
                string guess = Convert.ToBase64String(BitConverter.GetBytes(i)) + "-guess";
                ProtocolClient.Reply reply = await attacker.PostAsync(ServerFunctions.FUNC_SUBMIT_SCORE, ProtocolClient.Submit(id, guess, 999_999), guess).ConfigureAwait(false);
                Count(answers, reply);
                if (reply.Ok)
                {
                    findings.Add("a guessed token was accepted");
                }
            }
            ProtocolClient.Reply ownerDuringLock = await owner.PostAsync(ServerFunctions.FUNC_SUBMIT_SCORE, ProtocolClient.Submit(victim, token, 10), token).ConfigureAwait(false);
            findings.Add($"the victim's own client during its id's lock: {(int)ownerDuringLock.Status}/{ownerDuringLock.ErrCode}");
            return findings;
        }).ConfigureAwait(false);
    }

    /// <summary>Leaderboard reads from one address as fast as 64 connections allow.</summary>
    private async Task<AbuseResult> FloodAsync()
    {
        using ProtocolClient flooder = Client("127.0.0.4");
        int requests = 6000 * _scale;
        return await MeasureAsync("flood from one address", requests, async answers =>
        {
            int next = -1;
            await Task.WhenAll(Enumerable.Range(0, 64).Select(async _ =>
            {
                while (Interlocked.Increment(ref next) < requests)
                {
                    Count(answers, await flooder.PostAsync(ServerFunctions.FUNC_LOAD_LEADERBOARRD, ProtocolClient.Leaderboard("flood"), null).ConfigureAwait(false));
                }
            })).ConfigureAwait(false);
            return [];
        }).ConfigureAwait(false);
    }

    /// <summary>Connections that send a request line and then a header byte every half second.</summary>
    private async Task<AbuseResult> SlowConnectionsAsync()
    {
        int connections = 300 * _scale;
        TimeSpan hold = TimeSpan.FromSeconds(4 * _scale);
        return await MeasureAsync("slow connections", connections, async answers =>
        {
            var sockets = new List<Socket>();
            try
            {
                for (int i = 0; i < connections; i++)
                {
                    var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                    try
                    {
                        socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.5"), 0));
                        await socket.ConnectAsync(IPAddress.Loopback, _server.Address.Port).ConfigureAwait(false);
                        await socket.SendAsync(Encoding.ASCII.GetBytes($"POST {ServerFunctions.ServletPath}?api=submitScore HTTP/1.1\r\nHost: x\r\nX-Slow: ")).ConfigureAwait(false);
                        sockets.Add(socket);
                    }
                    catch (SocketException)
                    {
                        // over the address's share of connections: closed as soon as it was accepted
                        socket.Dispose();
                        Increment(answers, "closed at once (connections per address)");
                    }
                }
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed < hold)
                {
                    foreach (Socket socket in sockets)
                    {
                        try
                        {
                            await socket.SendAsync("a"u8.ToArray()).ConfigureAwait(false);
                        }
                        catch (SocketException)
                        {
                        }
                    }
                    await Task.Delay(500).ConfigureAwait(false);
                }
                // readable means the server answered (408 at its header time-out) or closed the connection
                int open = sockets.Count(s => !s.Poll(0, SelectMode.SelectRead));
                answers["held open by the server"] = open;
                answers["answered 408 or closed by the server"] = sockets.Count - open;
            }
            finally
            {
                sockets.ForEach(s => s.Dispose());
            }
            return [];
        }).ConfigureAwait(false);
    }

    /// <summary>Headers of 40 KiB and bodies of 1 MiB.</summary>
    private async Task<AbuseResult> OversizedAsync()
    {
        using ProtocolClient big = Client("127.0.0.6");
        int each = 50 * _scale;
        return await MeasureAsync("oversized headers and bodies", each * 2, async answers =>
        {
            string header = new('h', 40 * 1024);
            string body = new('A', 1024 * 1024);
            for (int i = 0; i < each; i++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Post, ServerFunctions.ServletPath + "?api=submitScore") { Content = new StringContent("x") };
                message.Headers.TryAddWithoutValidation("X-Big", header);
                try
                {
                    using HttpResponseMessage response = await big.Http.SendAsync(message).ConfigureAwait(false);
                    Increment(answers, $"40 KiB header: {(int)response.StatusCode}");
                }
                catch (HttpRequestException)
                {
                    Increment(answers, "40 KiB header: connection closed");
                }
                Count(answers, await big.PostRawAsync("?api=submitScore", body, null).ConfigureAwait(false), "1 MiB body: ");
            }
            return [];
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// A captured valid request sent again, and sent with single bytes changed; then the bit-flip forgery CBC without a
    /// MAC allows: a captured submission whose score digits are rewritten by flipping the block before them.
    /// </summary>
    private async Task<AbuseResult> ReplayAndTamperAsync()
    {
        using ProtocolClient owner = Client("127.0.0.7");
        using ProtocolClient thief = Client("127.0.0.8");
        string id = "replayed-" + Guid.NewGuid().ToString("N");
        string token = await owner.ClaimAsync(id, "R").ConfigureAwait(false) ?? throw new InvalidOperationException("claim failed");
        SubmitScoreReq submit = ProtocolClient.Submit(id, token, 100);
        submit.name = "name-padding-for-the-flip";
        string captured = ProtocolJson.ToRequestBody(submit, ProtocolClient.DefaultKey);
        int tampers = 300 * _scale;
        return await MeasureAsync("replayed and tampered requests", 50 + tampers + 64, async answers =>
        {
            var findings = new List<string>();
            for (int i = 0; i < 50; i++)
            {
                Count(answers, await thief.PostRawAsync("?api=submitScore", captured, token).ConfigureAwait(false), "replay: ");
            }
            var random = new Random(5);
            byte[] cipher = Convert.FromBase64String(captured);
            for (int i = 0; i < tampers; i++)
            {
                byte[] changed = (byte[])cipher.Clone();
                changed[random.Next(changed.Length)] ^= (byte)(1 << random.Next(8));
                Count(answers, await thief.PostRawAsync("?api=submitScore", Convert.ToBase64String(changed), token).ConfigureAwait(false), "one bit changed: ");
            }
            int forged = 0;
            foreach (byte[] attempt in ScoreForgeries(submit, cipher, 64))
            {
                ProtocolClient.Reply reply = await thief.PostRawAsync("?api=submitScore", Convert.ToBase64String(attempt), token).ConfigureAwait(false);
                Count(answers, reply, "score forgery: ");
                forged += reply.Ok ? 1 : 0;
            }
            ProtocolClient.Reply board = await owner.PostAsync(ServerFunctions.FUNC_LOAD_LEADERBOARRD, ProtocolClient.Leaderboard(id), null).ConfigureAwait(false);
            findings.Add($"score on the board after replays and forgeries: {board.Member("totalScore")} (100 was sent); {forged} forgeries answered as done");
            return findings;
        }).ConfigureAwait(false);
    }

    /// <summary>The captured cipher text with the block before the score's digits flipped so they read 999 instead of 100.</summary>
    private static IEnumerable<byte[]> ScoreForgeries(SubmitScoreReq submit, byte[] cipher, int attempts)
    {
        string json = ProtocolJson.ToJson(submit);
        int digits = json.IndexOf("\"totalScore\":100", StringComparison.Ordinal) + "\"totalScore\":".Length;
        int block = digits / 16;
        if (block == 0)
        {
            yield break;
        }
        var random = new Random(9);
        for (int a = 0; a < attempts; a++)
        {
            byte[] forged = (byte[])cipher.Clone();
            for (int k = 0; k < 3; k++)
            {
                int at = digits + k;
                if (at / 16 != block)
                {
                    break;
                }
                // P[i] = D(C[i]) xor C[i-1]: flipping C[i-1] flips P[i] alike
                forged[((block - 1) * 16) + (at % 16)] ^= (byte)(json[at] ^ '9');
            }
            // each attempt garbles the flipped block differently, hoping it still reads as part of the name text
            forged[((block - 1) * 16) + random.Next(digits % 16 == 0 ? 1 : digits % 16)] ^= (byte)random.Next(1, 256);
            yield return forged;
        }
    }

    private async Task<AbuseResult> MeasureAsync(string scenario, int attempts, Func<ConcurrentDictionary<string, int>, Task<List<string>>> abuse)
    {
        var answers = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        using ProtocolClient legitimate = new(_server.Address, TimeSpan.FromSeconds(10), s_legitimate);
        string id = "legit-" + Guid.NewGuid().ToString("N");
        string token = await legitimate.ClaimAsync(id, "Legit").ConfigureAwait(false) ?? throw new InvalidOperationException("the legitimate claim failed");
        var latencies = new ConcurrentBag<double>();
        int served = 0;
        int failed = 0;
        using var stop = new CancellationTokenSource();
        Task legit = Task.Run(async () =>
        {
            for (long score = 1; !stop.IsCancellationRequested; score++)
            {
                var watch = Stopwatch.StartNew();
                ProtocolClient.Reply reply = await legitimate.PostAsync(ServerFunctions.FUNC_SUBMIT_SCORE, ProtocolClient.Submit(id, token, score), token).ConfigureAwait(false);
                latencies.Add(watch.Elapsed.TotalMilliseconds);
                _ = reply.Ok ? Interlocked.Increment(ref served) : Interlocked.Increment(ref failed);
                await Task.Delay(20).ConfigureAwait(false);
            }
        });
        TimeSpan cpuBefore = _server.ProcessorTime;
        List<string> findings = await abuse(answers).ConfigureAwait(false);
        double cpu = (_server.ProcessorTime - cpuBefore).TotalMilliseconds;
        double resident = _server.ResidentMiB;
        await stop.CancelAsync().ConfigureAwait(false);
        await legit.ConfigureAwait(false);
        double[] sorted = [.. latencies.Order()];
        double p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        return new AbuseResult(scenario, attempts, new Dictionary<string, int>(answers), served, failed, p99, cpu, resident, findings);
    }

    private static void Count(ConcurrentDictionary<string, int> answers, ProtocolClient.Reply reply, string prefix = "") =>
        Increment(answers, prefix + (reply.Status == 0 ? "no answer" : $"{(int)reply.Status}/{reply.ErrCode?.ToString(CultureInfo.InvariantCulture) ?? "no errCode"}"));

    private static void Increment(ConcurrentDictionary<string, int> answers, string key) => answers.AddOrUpdate(key, 1, (_, n) => n + 1);
}
