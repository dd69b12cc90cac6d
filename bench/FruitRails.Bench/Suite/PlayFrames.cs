/*
 * Plays levels without a window and reports how long each frame takes and how much it allocates.
 * Start brings a host to the playing state, Fill steps it until the rails are full, and Measure
 * warms it up and records each frame into a FrameStats. Run measures an empty level first, then
 * hands those figures to RunLevel as the comparison for each busy level. FiringFrames reuses
 * Start, Fill and Measure with a simulated player, so a change to them moves its results too.
 */
using System.Diagnostics;
using System.Globalization;
using FruitRails.Bench.Play;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Net;
using FruitRails.Game.Account;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Game.Scenes;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part play": the headless frame of the busiest level over 3,600 frames, timed and counted frame by frame
/// (allocated bytes of the thread, gen-0 collections), beside the same scene on an empty level. The level is level 50
/// of the shipped level file when one ships beside the bench, else the synthetic busiest shape.
/// </summary>
public static class PlayFrames
{
    public const int Frames = 3600;
    /// <summary>
    /// Counts from zero, so 49 selects level 50.
    /// </summary>
    private const int ShippedLevelIndex = 49;

    public static void Run()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", ConstDef.CFG_LEVEL_PATH_1);
        string root = Path.Combine(Path.GetTempPath(), "fruitrails-suite-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The empty level is measured without a controller, so its stats never count a
            // producing frame. It needs no Fill, only a short settling run.
            string empty = Folder(root, "empty", BusiestLevelBench.EmptyLevel());
            using HeadlessHost emptyHost = Start(empty, 0);
            emptyHost.Step(240);
            FrameStats emptyStats = Measure(emptyHost, Frames);
            Console.WriteLine($"play: empty level {emptyStats}");
            // The shipped file is copied because Start puts its log folder inside the assets
            // folder, which here is temporary. The synthetic level below runs whether or not this
            // one did.
            if (File.Exists(shipped))
            {
                string folder = Path.Combine(root, "shipped");
                Directory.CreateDirectory(folder);
                File.Copy(shipped, Path.Combine(folder, ConstDef.CFG_LEVEL_PATH_1));
                RunLevel("shipped level 50", folder, ShippedLevelIndex, emptyStats);
            }
            RunLevel("synthetic busiest shape", Folder(root, "synthetic", BusiestLevelBench.Busiest()), 0, emptyStats);
        }
        finally
        {
            // The hosts are disposed at the end of their using scopes, before this runs, so the
            // deletion comes after they have shut down.
            Directory.Delete(root, recursive: true);
        }
    }

    private static string Folder(string root, string name, ConfigOperator.LevelInfoDesList levels)
    {
        string folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        ConfigOperator.WriteLevelFile(Path.Combine(folder, ConstDef.CFG_LEVEL_PATH_1), levels);
        return folder;
    }

    private static void RunLevel(string shape, string assets, int level, FrameStats emptyStats)
    {
        using HeadlessHost host = Start(assets, level);
        MainController game = host.Require("GameController").GetComponent<MainController>()!;
        // Filling must precede the measurement: frames with half-empty rails would be cheaper and
        // flatter the result.
        int fruits = Fill(host, game);
        Console.WriteLine($"play: {shape}: {game.mPathObjList.Count} rails, {fruits} fruits, {game.mDecorationImageList.Count} decorations");
        // Optional diagnosis: the variable's value is the number of frames to sample. It is
        // finished before Measure starts, so its overhead stays out of the timings, though play
        // moves on meanwhile.
        if (Environment.GetEnvironmentVariable("FRUITRAILS_BENCH_ALLOCATIONS") is { Length: > 0 } sampleFrames)
        {
            Sample(host, int.Parse(sampleFrames, CultureInfo.InvariantCulture));
        }
        FrameStats stats = Measure(host, Frames, game);
        // A level that ended early would leave idle, cheap frames in the figures, so the
        // frame-time row passes only if play is still going on.
        bool stillPlaying = game.mGameState == MainController.EPlayState.EPlaying;
        Console.WriteLine($"play: {shape}: {stats}; still playing: {stillPlaying}; fruits at the end {game.mPathObjList.Sum(p => p.mAllObsList.Count)}");
        if (stats.AllocatingFrames > 0)
        {
            Console.WriteLine($"play: {shape}: allocating frames (first 20 of {stats.AllocatingFrames}): {string.Join(", ", stats.FirstAllocations)}");
        }

        string metric = $"headless frame, {shape} ({game.mPathObjList.Count} rails, {fruits} fruits, {game.mDecorationImageList.Count} decorations), {Frames} frames";
        new SuiteRow(metric + ": p99 frame time", "≤ 2 ms",
            Ms(stats.P99) + $" (p50 {Ms(stats.P50)}, max {Ms(stats.Max)})",
            $"empty level p99 {Ms(emptyStats.P99)} (p50 {Ms(emptyStats.P50)})", stats.P99 <= 2.0 && stillPlaying).Emit();
        // Splits the bytes between frames that made a fruit and the rest, as an explanation only.
        // The verdict still asks for zero bytes over the whole run.
        string churn = stats.FramesProducing > 0
            ? string.Create(CultureInfo.InvariantCulture,
                $"; {stats.BytesProducing:N0} B of it in the {stats.FramesProducing} frames that produce a fruit, at most {stats.MostProducing} B each; {stats.Bytes - stats.BytesProducing:N0} B in the other {Frames - stats.FramesProducing}")
            : string.Empty;
        new SuiteRow(metric + ": allocated per frame", "0 B",
            string.Create(CultureInfo.InvariantCulture, $"{stats.Bytes / (double)Frames:F1} B ({stats.AllocatingFrames} frames allocate, {stats.Bytes:N0} B in all{churn})"),
            string.Create(CultureInfo.InvariantCulture, $"empty level {emptyStats.Bytes / (double)Frames:F1} B"), stats.Bytes == 0).Emit();
        new SuiteRow(metric + ": gen-0 collections", "0",
            stats.Gen0.ToString(CultureInfo.InvariantCulture),
            "empty level " + emptyStats.Gen0.ToString(CultureInfo.InvariantCulture), stats.Gen0 == 0).Emit();
    }

    /// <summary>
    /// The assets folder must already hold a level file, and the level counts from zero. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    internal static HeadlessHost Start(string assets, int level)
    {
        // the game's own log (a file, information and up), not the tests' capture of every line
        // and the game's own records, on the host's throwaway data folder, with no server to reach
        var host = new HeadlessHost(runtime =>
        {
            GamePlayScene.Register(runtime);
            AccountPlayRecords.Install(runtime);
        }, new HeadlessOptions
        {
            StreamingAssetsFolder = assets,
            ThrowOnComponentError = false,
            Log = EngineLog.ToFile(Path.Combine(assets, "data")),
            HttpHandler = new OfflineHttpHandler(),
        });
        // The level choice is stored before the scene loads, so that the scene can find it when it
        // starts.
        host.Runtime.Preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL, level);
        host.LoadScene(ConstDef.SCENE_MAIN_EN);
        host.Step();
        MainController game = host.Require("GameController").GetComponent<MainController>()!;
        // Allows up to 600 steps to reach play. Throwing here stops a level that never began from
        // being measured as a very fast one.
        if (!host.Until(() => game.mGameState == MainController.EPlayState.EPlaying, 600))
        {
            throw new InvalidOperationException($"level {level + 1} did not start playing");
        }
        return host;
    }

    /// <summary>Steps until every producing rail holds its full count of fruits (or the count stops growing), then settles.</summary>
    internal static int Fill(HeadlessHost host, MainController game)
    {
        // a rail's online count holds only on the rail that produces; fruits handed on along connected rails add up
        int target = game.mPathObjList.Sum(p => p.mRailInfo.mOnlineFruitCount);
        int best = 0;
        int sinceBest = 0;
        // Two limits keep this from running for ever when the target cannot be reached: 10,800
        // frames in all, and 1,200 frames in a row without a new highest count.
        for (int frame = 0; frame < 60 * 180 && sinceBest < 60 * 20; frame++)
        {
            host.Step();
            int count = game.mPathObjList.Sum(p => p.mAllObsList.Count);
            // Compares with the highest count so far, not the last one, so a count that merely
            // falls and recovers does not restart the patience counter.
            if (count > best)
            {
                best = count;
                sinceBest = 0;
            }
            else
            {
                sinceBest++;
            }
            if (count >= target)
            {
                break;
            }
        }
        // The count is taken again after settling, so the returned number may differ from the one
        // that ended the loop.
        host.Step(240);
        return game.mPathObjList.Sum(p => p.mAllObsList.Count);
    }

    /// <param name="beforeFrame">Called before each frame, warm-up included, with the frame's number (a player's input).</param>
    internal static FrameStats Measure(HeadlessHost host, int frames, MainController? game = null, Action<int>? beforeFrame = null)
    {
        // warm: a minute of play before the counted frames, for JIT tiers and for the pools (fruits, contacts) to
        // reach their working size
        for (int i = 0; i < 3600; i++)
        {
            // Warm-up frames are numbered -3600 to -1 and counted ones start at 0. A callback can
            // thus reset its totals at frame 0, as the player in FiringFrames does.
            beforeFrame?.Invoke(i - 3600);
            host.Step();
        }
        // The arrays are allocated before the loop, so that storing results adds nothing to the
        // bytes being counted.
        var ticks = new long[frames];
        var bytes = new long[frames];
        var producing = new bool[frames];
        int made = Made(game);
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            // The callback runs before the counters are read, so its time and bytes are not
            // charged to the frame. A collection it caused would still show in the gen-0 total.
            beforeFrame?.Invoke(i);
            // The byte counter is read outside the two timestamps, so that reading it is not
            // timed. It covers this thread only; allocations on other threads do not appear.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Runtime.Step(host.FrameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            ticks[i] = t1 - t0;
            int now = Made(game);
            // A frame counts as producing when the total made has changed since the frame before,
            // however many fruits that was.
            producing[i] = now != made;
            made = now;
        }
        gen0 = GC.CollectionCount(0) - gen0;
        return new FrameStats(ticks, bytes, producing, gen0);
    }

    /// <summary>Fruits produced so far on all rails (a plain loop: it runs between measured frames).</summary>
    private static int Made(MainController? game)
    {
        // Without a controller the result stays 0, so no frame is ever marked as producing.
        int made = 0;
        if (game is not null)
        {
            foreach (PathObj path in game.mPathObjList)
            {
                made += path.mGenerateIndex;
            }
        }
        return made;
    }

    /// <summary>Which types the frames allocate, by the runtime's allocation ticks over many frames.</summary>
    private static void Sample(HeadlessHost host, int frames)
    {
        using var sampler = new AllocationSampler();
        host.Step(600);
        // The first 600 steps pass unrecorded, which keeps start-up allocations out of the list.
        sampler.Recording = true;
        host.Step(frames);
        sampler.Recording = false;
        foreach ((string type, long bytes) in sampler.Top(25))
        {
            Console.WriteLine($"play: allocates {type}: about {bytes / 1024} KiB in {frames} frames");
        }
    }

    /// <summary>
    /// Small values get a third decimal so they do not round away: 0.045 prints as "0.045 ms",
    /// 1.234 as "1.23 ms".
    /// </summary>
    internal static string Ms(double ms) => ms.ToString(ms < 0.1 ? "F3" : "F2", CultureInfo.InvariantCulture) + " ms";

    /// <summary>
    /// Reduces the per-frame arrays to summary figures once, in the constructor. The three arrays
    /// run in parallel by frame number, and at least one frame is needed, since the percentiles
    /// index into the sorted times.
    /// </summary>
    internal sealed class FrameStats
    {
        public FrameStats(long[] ticks, long[] bytes, bool[] producing, int gen0)
        {
            FramesProducing = producing.Count(p => p);
            BytesProducing = bytes.Where((_, i) => producing[i]).Sum();
            // Max throws on an empty sequence, so DefaultIfEmpty supplies a 0 when no frame
            // produced a fruit.
            MostProducing = bytes.Where((_, i) => producing[i]).DefaultIfEmpty().Max();
            long[] sorted = [.. ticks.Order()];
            // With an even count this takes the upper of the two middle values: index 1800 of
            // 3,600.
            P50 = ToMs(sorted[sorted.Length / 2]);
            // The nearest-rank percentile: for 3,600 frames the rank is 3,564, so index 3563,
            // which leaves the 36 slowest frames above it.
            P99 = ToMs(sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1]);
            Max = ToMs(sorted[^1]);
            Bytes = bytes.Sum();
            AllocatingFrames = bytes.Count(b => b > 0);
            // Keeps the frame's number with its bytes, as in "#12: 64 B", so that a pattern or a
            // single early burst can be seen.
            FirstAllocations = [.. bytes.Select((b, i) => (b, i)).Where(p => p.b > 0).Take(20).Select(p => $"#{p.i}: {p.b} B")];
            Gen0 = gen0;
        }

        public double P50 { get; }

        public double P99 { get; }

        public double Max { get; }

        public long Bytes { get; }

        public int AllocatingFrames { get; }

        public IReadOnlyList<string> FirstAllocations { get; }

        public int Gen0 { get; }

        public int FramesProducing { get; }

        public long BytesProducing { get; }

        /// <summary>The most one producing frame allocated.</summary>
        public long MostProducing { get; }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"p50 {P50:F3} ms, p99 {P99:F3} ms, max {Max:F3} ms, {Bytes} B in {AllocatingFrames} frames ({BytesProducing} B in {FramesProducing} producing), gen0 {Gen0}");

        /// <summary>
        /// Stopwatch ticks depend on the machine's timer: at 10,000,000 per second, 25,000 ticks
        /// are 2.5 ms.
        /// </summary>
        private static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    }
}
