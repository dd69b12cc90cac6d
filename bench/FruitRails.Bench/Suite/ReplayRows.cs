/*
 * Measures how fast a recorded run of the game can be verified and how much memory that takes, and
 * emits the figures as suite rows. Run has Record play and record the level, has
 * FirstInFreshProcess start this bench again to verify that replay cold, then warms up, times
 * repeated verifications in its own process and ends with MixAllocations. The child process comes
 * back into Run with the --first argument, takes the VerifyFirst path and hands its two figures
 * over as one line of standard output. A measured verification that does not come out as Matched
 * stops the bench instead of being counted.
 */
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
/// wall-clock second, beside the same run played while it was recorded; and the bytes a verification allocates, on
/// that run, on the bot's replay mix, and for the first verification of a fresh process.
/// </summary>
public static class ReplayRows
{
    /// <summary>
    /// Counted from zero, so 49 is level 50.
    /// </summary>
    private const int LevelIndex = 49;
    /// <summary>
    /// Odd, so the median is a time that was really measured: index 7 / 2 = 3 of the sorted list
    /// has three on either side.
    /// </summary>
    private const int Verifications = 7;
    // unmeasured verifications first: a worker verifies for hours, so the JIT's tiers have settled long since; a
    // method a verification calls once is compiled optimised only after 30 of them
    private const int WarmUps = 40;
    /// <summary>
    /// In frames, at 60 to the second: 15 frames are a quarter of a second.
    /// </summary>
    private const int PressEvery = 15;
    /// <summary>
    /// Five minutes of play, 18,000 frames; it ends the recording loop when the level does not stop
    /// by itself.
    /// </summary>
    private const int MaxFrames = 60 * 300;
    private const string FirstArgument = "--first";

    /// <summary>
    /// Takes the words that follow "part replays". Exactly two words, the first being --first, mean
    /// that FirstInFreshProcess started this process; other argument lists run the whole
    /// measurement.
    /// </summary>
    public static void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string assets = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        if (args.Length == 2 && args[0] == FirstArgument)
        {
            VerifyFirst(args[1], assets);
            return;
        }
        string metric = "replay verification, level 50 of the shipped level file, one thread: simulated level seconds per wall-clock second";
        if (!File.Exists(Path.Combine(assets, ConstDef.CFG_LEVEL_PATH_1)))
        {
            // The last argument is null here because nothing was measured; a recorded run that
            // fails its verification passes false below, as that is a real failure.
            new SuiteRow(metric, "≥ 200×", "not run: no shipped level file beside the bench", "", null).Emit();
            return;
        }
        (Replay replay, double recordSeconds) = Record(assets);
        (double firstMs, long firstBytes) = FirstInFreshProcess(replay);
        // Turns simulated frames into seconds of play: 3,600 frames are 60 s. The division by 60.0
        // keeps the fraction.
        double level = replay.Result.Frames / 60.0;
        ReplayVerification first = ReplayVerifier.Verify(replay, assets);
        if (first.Outcome != ReplayOutcome.Matched)
        {
            new SuiteRow(metric, "≥ 200×", "not run: the recorded run did not verify: " + first.Reason, "", false).Emit();
            return;
        }
        // Starts at 1 because the check above was already the first warm-up, which leaves 39 of
        // the 40 for this loop.
        for (int i = 1; i < WarmUps; i++)
        {
            ReplayVerifier.Verify(replay, assets);
        }
        var seconds = new List<double>();
        var cpu = new List<double>();
        long bytes = 0;
        using var self = Process.GetCurrentProcess();
        for (int i = 0; i < Verifications; i++)
        {
            // Process keeps the values it has read, so without a Refresh before each reading the
            // two CPU times would be the same and their difference zero.
            self.Refresh();
            TimeSpan cpuStart = self.TotalProcessorTime;
            // This counter only grows, whatever the collector frees, so the difference is what was
            // allocated. It covers the current thread alone, while the CPU time above covers the
            // whole process.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            ReplayVerification verdict = ReplayVerifier.Verify(replay, assets);
            seconds.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            self.Refresh();
            cpu.Add((self.TotalProcessorTime - cpuStart).TotalSeconds);
            // Looked at only after the clock, allocation and CPU readings, so the check adds
            // nothing to them.
            if (verdict.Outcome != ReplayOutcome.Matched)
            {
                throw new InvalidOperationException("a verification of the same replay did not match: " + verdict.Reason);
            }
        }
        // The median, the fastest time at [0] and the slowest at [^1] below all rely on this
        // order.
        seconds.Sort();
        cpu.Sort();
        double median = seconds[seconds.Count / 2];
        // on a busy machine the wall clock also counts the time other processes held the core
        double cpuMedian = cpu[cpu.Count / 2];
        // 60 s of play verified in a median of 200 ms gives 300×. This wall-clock figure decides
        // whether the row passes; the CPU figure is only printed beside it.
        double speed = level / median;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replays: {level:F1} s of level 50 ({replay.Inputs.Count} inputs, {ReplayFile.Write(replay).Length} bytes) verified in {median * 1000:F0} ms (median of {Verifications} after {WarmUps} unmeasured; min {seconds[0] * 1000:F0}, max {seconds[^1] * 1000:F0})"));
        new SuiteRow(metric, "≥ 200×",
            string.Create(CultureInfo.InvariantCulture,
                $"{speed:F0}× ({level:F1} s of play in {median * 1000:F0} ms, median of {Verifications} after {WarmUps} unmeasured; fastest {seconds[0] * 1000:F0} ms = {level / seconds[0]:F0}×; by the process's CPU time {level / cpuMedian:F0}×)"),
            string.Create(CultureInfo.InvariantCulture, $"the same run played while recorded {level / recordSeconds:F0}× ({recordSeconds * 1000:F0} ms, scene start included)"),
            speed >= 200).Emit();

        (double mixMean, double mixMin, double mixMax, int mixCount) = MixAllocations(assets);
        // The bytes are the sum over the measured verifications, so they are divided by their
        // number and then by a million: 14,000,000 bytes over 7 runs print as 2.00 MB.
        new SuiteRow("replay verification, bytes allocated per verification (one thread, warm)", "(informs)",
            string.Create(CultureInfo.InvariantCulture,
                $"level 50: {bytes / (double)Verifications / 1e6:F2} MB; the bot's mix ({mixCount} runs): mean {mixMean / 1e6:F2} MB ({mixMin / 1e6:F2}–{mixMax / 1e6:F2})"),
            string.Create(CultureInfo.InvariantCulture, $"the first verification of a fresh process: {firstBytes / 1e6:F1} MB, {firstMs:F0} ms"),
            null).Emit();
    }

    /// <summary>Verifies the replay once in a process of its own: what the first verification of a worker costs.</summary>
    private static (double Ms, long Bytes) FirstInFreshProcess(Replay replay)
    {
        // The random part of the name keeps benches that run at the same time from overwriting
        // each other's replay.
        string file = Path.Combine(Path.GetTempPath(), "fruitrails-bench-" + Guid.NewGuid().ToString("N") + ".replay");
        File.WriteAllBytes(file, ReplayFile.Write(replay));
        try
        {
            using Process child = Process.Start(SelfProcess.StartInfo(["part", "replays", FirstArgument, file]))!;
            // Reads to the end before waiting for the exit: a child that filled the output pipe
            // would block, and both processes would wait for each other.
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            // Expects one line such as "first 812.4 73400320", milliseconds then bytes. Single
            // throws when there is none, which is how a child that failed before printing shows up
            // here.
            string line = output.Split('\n').Single(l => l.StartsWith("first ", StringComparison.Ordinal));
            string[] parts = line.Split(' ');
            return (double.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Runs in the child process. Its output line is parsed by FirstInFreshProcess, so the word,
    /// the order and the invariant number format must change in both places together.
    /// </summary>
    private static void VerifyFirst(string file, string assets)
    {
        // Read before the counters start, so neither the disk nor this array is part of the
        // figures.
        byte[] bytes = File.ReadAllBytes(file);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        ReplayVerification verdict = ReplayVerifier.Verify(bytes, assets);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long used = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Throws before anything is printed, so the parent finds no "first " line and fails too.
        if (verdict.Outcome != ReplayOutcome.Matched)
        {
            throw new InvalidOperationException("the first verification did not match: " + verdict.Reason);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first {ms:F1} {used}"));
    }

    /// <summary>Bytes allocated by one verification of each run of the bot's mix, each verified once unmeasured first.</summary>
    private static (double Mean, double Min, double Max, int Count) MixAllocations(string assets)
    {
        IReadOnlyList<Replay> mix = BotReplayMix.Record();
        var bytes = new List<double>();
        foreach (Replay run in mix)
        {
            // Leaves what only the first verification of this run allocates out of the measured
            // second one.
            ReplayVerifier.Verify(run, assets);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            ReplayVerification verdict = ReplayVerifier.Verify(run, assets);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
            if (verdict.Outcome != ReplayOutcome.Matched)
            {
                throw new InvalidOperationException("a run of the bot's mix did not verify: " + verdict.Reason);
            }
        }
        // Average, Min and Max throw on an empty list, so the mix must hold at least one run.
        return (bytes.Average(), bytes.Min(), bytes.Max(), bytes.Count);
    }

    /// <summary>
    /// Plays the level without a window and returns its replay with the wall-clock seconds that
    /// took. The clock starts before the host does, so loading the scene counts.
    /// </summary>
    private static (Replay Replay, double Seconds) Record(string assets)
    {
        long start = Stopwatch.GetTimestamp();
        using HeadlessHost host = PlayFrames.Start(assets, LevelIndex);
        MainController game = host.Require("GameController").GetComponent<MainController>()!;
        Vector2 at = host.Runtime.Camera.WorldToScreen(new Vector2(0f, 4f));
        // Ends when the game reports EStop or after MaxFrames steps, whichever comes first.
        for (int frame = 0; game.mGameState != MainController.EPlayState.EStop && frame < MaxFrames; frame++)
        {
            if (frame % PressEvery == 0)
            {
                // The press comes before the step and the release after it, so the game sees the
                // pointer down for that one step. This happens at frames 0, 15, 30 and so on.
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
        // LastRun is null when no run has finished, as when the loop ran out of frames. It is read
        // before the host is disposed on return.
        return (ReplayChannel.Of(host.Runtime).LastRun ?? throw new InvalidOperationException("level 50 did not end within five minutes"), seconds);
    }
}
