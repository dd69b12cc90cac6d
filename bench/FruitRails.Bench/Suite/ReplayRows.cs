using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Game.Replays;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part replays": a run of level 50 of the shipped level file recorded headless (a press every quarter second at the
/// top of the field, to its end), then verified again and again on this one thread: simulated level seconds per
/// wall-clock second, beside the same run played while it was recorded.
/// </summary>
public static class ReplayRows
{
    private const int LevelIndex = 49;
    private const int Verifications = 7;
    // unmeasured verifications first: a worker verifies for hours, so the JIT's tiers have settled long since
    private const int WarmUps = 8;
    private const int PressEvery = 15;
    private const int MaxFrames = 60 * 300;

    public static void Run()
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        string metric = "replay verification, level 50 of the shipped level file, one thread: simulated level seconds per wall-clock second";
        if (!File.Exists(Path.Combine(assets, ConstDef.CFG_LEVEL_PATH_1)))
        {
            new SuiteRow(metric, "≥ 200×", "not run: no shipped level file beside the bench", "", null).Emit();
            return;
        }
        (Replay replay, double recordSeconds) = Record(assets);
        double level = replay.Result.Frames / 60.0;
        ReplayVerification first = ReplayVerifier.Verify(replay, assets);
        if (first.Outcome != ReplayOutcome.Matched)
        {
            new SuiteRow(metric, "≥ 200×", "not run: the recorded run did not verify: " + first.Reason, "", false).Emit();
            return;
        }
        for (int i = 1; i < WarmUps; i++)
        {
            ReplayVerifier.Verify(replay, assets);
        }
        var seconds = new List<double>();
        var cpu = new List<double>();
        using var self = Process.GetCurrentProcess();
        for (int i = 0; i < Verifications; i++)
        {
            self.Refresh();
            TimeSpan cpuStart = self.TotalProcessorTime;
            long start = Stopwatch.GetTimestamp();
            ReplayVerification verdict = ReplayVerifier.Verify(replay, assets);
            seconds.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            self.Refresh();
            cpu.Add((self.TotalProcessorTime - cpuStart).TotalSeconds);
            if (verdict.Outcome != ReplayOutcome.Matched)
            {
                throw new InvalidOperationException("a verification of the same replay did not match: " + verdict.Reason);
            }
        }
        seconds.Sort();
        cpu.Sort();
        double median = seconds[seconds.Count / 2];
        // on a busy machine the wall clock also counts the time other processes held the core
        double cpuMedian = cpu[cpu.Count / 2];
        double speed = level / median;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replays: {level:F1} s of level 50 ({replay.Inputs.Count} inputs, {ReplayFile.Write(replay).Length} bytes) verified in {median * 1000:F0} ms (median of {Verifications}; min {seconds[0] * 1000:F0}, max {seconds[^1] * 1000:F0})"));
        new SuiteRow(metric, "≥ 200×",
            string.Create(CultureInfo.InvariantCulture,
                $"{speed:F0}× ({level:F1} s of play in {median * 1000:F0} ms, median of {Verifications}; by the process's CPU time {level / cpuMedian:F0}×)"),
            string.Create(CultureInfo.InvariantCulture, $"the same run played while recorded {level / recordSeconds:F0}× ({recordSeconds * 1000:F0} ms, scene start included)"),
            speed >= 200).Emit();
    }

    private static (Replay Replay, double Seconds) Record(string assets)
    {
        long start = Stopwatch.GetTimestamp();
        using HeadlessHost host = PlayFrames.Start(assets, LevelIndex);
        MainController game = host.Require("GameController").GetComponent<MainController>()!;
        Vector2 at = host.Runtime.Camera.WorldToScreen(new Vector2(0f, 4f));
        for (int frame = 0; game.mGameState != MainController.EPlayState.EStop && frame < MaxFrames; frame++)
        {
            if (frame % PressEvery == 0)
            {
                host.Press(at);
                host.Step();
                host.Release(at);
            }
            else
            {
                host.Step();
            }
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return (ReplayChannel.Of(host.Runtime).LastRun ?? throw new InvalidOperationException("level 50 did not end within five minutes"), seconds);
    }
}
