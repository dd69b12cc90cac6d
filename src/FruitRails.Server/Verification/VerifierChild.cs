using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using FruitRails.Game.Replays;

namespace FruitRails.Server.Verification;

/// <summary>
/// The verifier process (the server assembly started with <see cref="Argument"/>): it warms up, says it is ready and
/// verifies the replays framed on its standard input (<see cref="VerifierFrame"/>) on its own worker threads,
/// answering each on its standard output. It ends when its standard input ends: the server stopped or died.
/// </summary>
public static class VerifierChild
{
    public const string Argument = "--verifier";

    /// <summary>Verifications of the warm-up run on each worker thread before the process reports ready, at the least.</summary>
    private const int WarmUpRounds = 4;

    /// <summary>
    /// Verifications of the warm-up run in all, at the least: a method called once a verification is optimised only
    /// after 30 calls, so one thread alone would otherwise verify its first replays on unoptimised code.
    /// </summary>
    private const int WarmUpTotal = 32;

    /// <param name="args">"--threads N" and "--streaming-assets FOLDER", after <see cref="Argument"/>.</param>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        int threads = int.Parse(Value(args, "--threads") ?? "1", CultureInfo.InvariantCulture);
        string? assets = Value(args, "--streaming-assets");
        Stream input = Console.OpenStandardInput();
        Stream output = Console.OpenStandardOutput();
        // the frames own standard output: anything written to the console goes to the server's log instead
        Console.SetOut(Console.Error);
        var checker = new ShippedReplayChecker(assets);
        var queue = new BlockingCollection<VerifierFrame>();
        var running = new ConcurrentDictionary<int, CancellationTokenSource>();
        var answer = new object();
        long start = Stopwatch.GetTimestamp();
        Replay? warmUp = VerifierWarmUp.Record(assets);
        double recorded = Stopwatch.GetElapsedTime(start).TotalSeconds;
        int rounds = Math.Max(WarmUpRounds, (WarmUpTotal + threads - 1) / threads);
        using var warm = new CountdownEvent(threads);
        string? failure = null;
        for (int i = 0; i < threads; i++)
        {
            new Thread(() =>
            {
                try
                {
                    if (warmUp is not null)
                    {
                        VerifierWarmUp.Verify(warmUp, rounds, assets);
                    }
                }
#pragma warning disable CA1031 // reported below: the process ends before it serves
                catch (Exception e)
#pragma warning restore CA1031
                {
                    failure = e.ToString();
                }
                warm.Signal();
                foreach (VerifierFrame request in queue.GetConsumingEnumerable())
                {
                    ReplayProof proof;
                    CancellationTokenSource cancel = running[request.Id];
                    try
                    {
                        proof = checker.Verify(request.Body, cancel.Token);
                    }
                    catch (OperationCanceledException)
                    {
                        // the server stopped waiting for it: no answer
                        continue;
                    }
#pragma warning disable CA1031 // as in the server's own workers: a replay that breaks the verifier is refused
                    catch (Exception e)
#pragma warning restore CA1031
                    {
                        Console.Error.WriteLine($"verification {request.Id} failed: {e}");
                        proof = ReplayProof.Refused("the verifier failed on this replay: " + e.GetType().Name);
                    }
                    finally
                    {
                        running.TryRemove(request.Id, out _);
                    }
                    lock (answer)
                    {
                        VerifierFrame.OfProof(request.Id, proof).WriteTo(output);
                    }
                }
            })
            { IsBackground = true, Name = "replay-verifier-" + i }.Start();
        }
        warm.Wait();
        if (failure is not null || warmUp is null)
        {
            Console.Error.WriteLine("the verifier's warm-up failed: " + (failure ?? "the warm-up level did not end"));
            return 3;
        }
        string ready = string.Create(CultureInfo.InvariantCulture,
            $"warm in {Stopwatch.GetElapsedTime(start).TotalSeconds:F2} s (recording {recorded:F2} s, then {rounds} verifications on each of {threads} threads), {(GCSettings.IsServerGC ? "server" : "workstation")} collector, {GCSettings.LatencyMode}");
        // the server reads replay headers against these, without loading the level file itself
        IReadOnlyList<string> digests = VerifierWarmUp.LevelDigests(assets);
        lock (answer)
        {
            new VerifierFrame(VerifierFrameKind.Ready, 0, Encoding.UTF8.GetBytes(string.Join('\n', [ready, .. digests]))).WriteTo(output);
        }
        while (VerifierFrame.Read(input) is { } frame)
        {
            if (frame.Kind == VerifierFrameKind.Verify)
            {
                running[frame.Id] = new CancellationTokenSource();
                queue.Add(frame);
            }
            else if (frame.Kind == VerifierFrameKind.Cancel && running.TryGetValue(frame.Id, out CancellationTokenSource? cancel))
            {
                cancel.Cancel();
            }
        }
        // the worker threads are background threads: the process ends with this thread, and the folder the server
        // made for it goes with it (a server that died cannot remove it)
        string temp = Path.TrimEndingDirectorySeparator(Path.GetTempPath());
        if (Path.GetFileName(temp).StartsWith(VerifierProcess.TempPrefix, StringComparison.Ordinal))
        {
            try
            {
                Directory.Delete(temp, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a verification still writes there; the server removes it once this process has ended
            }
        }
        return 0;
    }

    private static string? Value(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
