/*
 * Starts the desktop executable as a child process and turns what it prints or logs into suite
 * rows. RunStartup and RunDraw both ask CanRun first, and emit a "not run" row with a null verdict
 * when it refuses. Otherwise each works on its own temporary data folder, removed in a finally
 * block, and goes through Launch, which bounds the child's run time and captures its output.
 * Start-up figures come from the log files under that folder, drawing figures from the captured
 * output. The generated patterns at the end must match the wording the game prints, or no figures
 * are found.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part startup EXE R2R-EXE" and "part draw EXE": the desktop game in a real window (the X display of DISPLAY,
/// Xvfb in bench/run). Start-up is timed from the process start to the first frame of the first scene presented
/// (<c>--frames 1</c>; the game logs it), for the plain Release build and for a ReadyToRun publish of it, alternately.
/// Drawing runs the desktop's <c>--bench</c> mode and reads its report.
/// </summary>
public static partial class DesktopRows
{
    /// <summary>
    /// Measured starts per build, not counting the warm-up one. An odd count has a single middle
    /// value for the median.
    /// </summary>
    private const int StartRuns = 5;
    /// <summary>
    /// The time Launch allows a child when its caller passes no limit.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Takes the plain build's path first and the ReadyToRun build's second. Without the first
    /// nothing is measured; without the second only the plain build gets a row.
    /// </summary>
    public static void RunStartup(string[] args)
    {
        string plain = args.Length > 0 ? args[0] : string.Empty;
        string r2r = args.Length > 1 ? args[1] : string.Empty;
        const string metric = "process start to first drawn frame of the first scene (window 1280×720)";
        if (!CanRun(plain, out string why))
        {
            new SuiteRow(metric, "≤ 1.5 s", "not run: " + why, "", null).Emit();
            return;
        }
        bool withR2R = File.Exists(r2r);
        var plainTimes = new List<(double Frame, double Exit)>();
        var r2rTimes = new List<(double Frame, double Exit)>();
        // The random suffix keeps runs at the same time apart. Both builds share this folder, so
        // they meet the same cached data.
        string data = Path.Combine(Path.GetTempPath(), "fruitrails-suite-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // one unmeasured start of each: the file cache and the art cache are warm for every measured one
            StartOnce(plain, data);
            if (withR2R)
            {
                StartOnce(r2r, data);
            }
            for (int i = 0; i < StartRuns; i++)
            {
                // The two builds take turns within a round, so a machine that slows down or speeds
                // up during the run affects both lists rather than just one.
                plainTimes.Add(StartOnce(plain, data));
                if (withR2R)
                {
                    r2rTimes.Add(StartOnce(r2r, data));
                }
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        Console.WriteLine($"startup: Release to first frame {string.Join(", ", plainTimes.Select(t => F0(t.Frame)))} ms, to exit {string.Join(", ", plainTimes.Select(t => F0(t.Exit)))} ms");
        Console.WriteLine($"startup: ReadyToRun to first frame {string.Join(", ", r2rTimes.Select(t => F0(t.Frame)))} ms, to exit {string.Join(", ", r2rTimes.Select(t => F0(t.Exit)))} ms");
        // StartOnce reports milliseconds; the text divides by 1000 for seconds, while the verdict
        // compares the raw figure with 1500.
        double plainFrame = Statistics.Median(plainTimes.Select(t => t.Frame));
        string plainText = string.Create(CultureInfo.InvariantCulture, $"{plainFrame / 1000:F2} s (median of {StartRuns}; {Statistics.Median(plainTimes.Select(t => t.Exit)) / 1000:F2} s to exit)");
        // The ReadyToRun list is empty without that build, so its median is taken only under this
        // flag, here and in the plain build's row below.
        if (withR2R)
        {
            double r2rFrame = Statistics.Median(r2rTimes.Select(t => t.Frame));
            new SuiteRow(metric + ", ReadyToRun publish", "≤ 1.5 s",
                string.Create(CultureInfo.InvariantCulture, $"{r2rFrame / 1000:F2} s (median of {StartRuns}; {Statistics.Median(r2rTimes.Select(t => t.Exit)) / 1000:F2} s to exit)"),
                "the plain Release build " + plainText, r2rFrame <= 1500).Emit();
        }
        new SuiteRow(metric + ", Release build (JIT)", "≤ 1.5 s", plainText,
            withR2R ? string.Create(CultureInfo.InvariantCulture, $"ReadyToRun {Statistics.Median(r2rTimes.Select(t => t.Frame)) / 1000:F2} s") : "no ReadyToRun build given",
            plainFrame <= 1500).Emit();
    }

    public static void RunDraw(string[] args)
    {
        string exe = args.Length > 0 ? args[0] : string.Empty;
        const string metric = "drawing under Xvfb at 1280×720 (desktop --bench)";
        if (!CanRun(exe, out string why))
        {
            new SuiteRow(metric, "≤ 1.2× a bare SpriteBatch loop", "not run: " + why, "", null).Emit();
            return;
        }
        string data = Path.Combine(Path.GetTempPath(), "fruitrails-suite-draw-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int code, string output) = Launch(exe, ["--bench", "-", "--size", "1280x720", "--data-dir", data]);
            foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                Console.WriteLine("draw: " + line);
            }
            // The pattern runs over the whole output because a block spans several lines. Emit
            // receives just the matched block, so its figures cannot come from another scene.
            foreach (Match block in SceneBlock().Matches(output))
            {
                string scene = block.Groups["scene"].Success ? block.Groups["scene"].Value : "1,500 sprites, 200 labels";
                Emit(scene, block.Value);
            }
            // Output without a recognisable block yields a failing row instead of silence. The
            // exit code in it helps to tell a crash from changed wording; Launch gives -1 for a
            // timeout.
            if (SceneBlock().Matches(output).Count == 0)
            {
                new SuiteRow(metric, "≤ 1.2× a bare SpriteBatch loop", $"no report (exit code {code})", "", false).Emit();
            }
        }
        finally
        {
            // The folder is only named here, not created, so it may be missing if the child failed
            // early. Deleting a missing folder would throw and hide the first error.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    /// <summary>
    /// Writes the rows of one scene: frame time, draw calls and, if reported, CPU time. When either
    /// main line cannot be parsed, a single failing row replaces them.
    /// </summary>
    private static void Emit(string scene, string report)
    {
        Match engine = EngineLine().Match(report);
        Match bare = BareLine().Match(report);
        if (!engine.Success || !bare.Success)
        {
            new SuiteRow($"drawing under Xvfb at 1280×720: {scene}", "≤ 1.2× a bare SpriteBatch loop", "report not understood", "", false).Emit();
            return;
        }
        // The invariant culture is needed because the report uses a decimal point, which some
        // system locales would read differently.
        double ours = double.Parse(engine.Groups["ms"].Value, CultureInfo.InvariantCulture);
        double yardstick = double.Parse(bare.Groups["ms"].Value, CultureInfo.InvariantCulture);
        int calls = int.Parse(engine.Groups["calls"].Value, CultureInfo.InvariantCulture);
        int switches = int.Parse(engine.Groups["switches"].Value, CultureInfo.InvariantCulture);
        int bareCalls = int.Parse(bare.Groups["calls"].Value, CultureInfo.InvariantCulture);
        new SuiteRow($"drawing under Xvfb at 1280×720: {scene}, frame time", "≤ 1.2× a bare SpriteBatch loop",
            string.Create(CultureInfo.InvariantCulture, $"{ours:F2} ms = {ours / yardstick:F2}×"),
            string.Create(CultureInfo.InvariantCulture, $"bare SpriteBatch loop, same sprites: {yardstick:F2} ms"), ours <= 1.2 * yardstick).Emit();
        // a SpriteBatch flushes every 5,461 sprites and at every texture: the fewest calls the sprites allow
        const int spriteBatchSize = 5461;
        // The quads and textures part of the engine line is optional in the pattern. Without it
        // both counts stay 0 and the draw-call row fails, since its verdict requires this flag.
        bool counted = engine.Groups["quads"].Success;
        int quads = counted ? int.Parse(engine.Groups["quads"].Value, CultureInfo.InvariantCulture) : 0;
        int pages = counted ? int.Parse(engine.Groups["pages"].Value, CultureInfo.InvariantCulture) : 0;
        // Adding the batch size less one makes the integer division round up. With 1,500 quads and
        // 3 pages it is 6960 / 5461 = 1, plus 3, giving 4; with 5,462 quads the first term becomes
        // 2.
        int least = ((quads + spriteBatchSize - 1) / spriteBatchSize) + pages;
        new SuiteRow($"drawing under Xvfb at 1280×720: {scene}, draw calls", "≤ the bare loop's for the same sprites, and ≤ ⌈sprites / 5461⌉ + atlas pages used",
            string.Create(CultureInfo.InvariantCulture, $"{calls} per frame"),
            string.Create(CultureInfo.InvariantCulture, $"bare loop {bareCalls} draw calls; ⌈{quads} / 5461⌉ + {pages} pages = {least}; {switches} texture switches"),
            counted && calls <= bareCalls && calls <= least).Emit();
        // The CPU line is optional: a report without it simply gets no CPU row. SceneBlock admits
        // up to two lines after the bare loop's, which is how this one can be inside the block.
        if (CpuLine().Match(report) is { Success: true } c)
        {
            double cpu = double.Parse(c.Groups["ours"].Value, CultureInfo.InvariantCulture);
            double bareCpu = double.Parse(c.Groups["bare"].Value, CultureInfo.InvariantCulture);
            new SuiteRow($"drawing under Xvfb at 1280×720: {scene}, CPU time to submit a frame", "≤ 1.2× the bare SpriteBatch loop",
                string.Create(CultureInfo.InvariantCulture, $"{cpu:F2} ms = {cpu / bareCpu:F2}×"),
                string.Create(CultureInfo.InvariantCulture, $"bare SpriteBatch loop, same sprites: {bareCpu:F2} ms"), cpu <= 1.2 * bareCpu).Emit();
        }
    }

    private static bool CanRun(string exe, out string why)
    {
        // The display is checked before the file, so a missing display is the reason given when
        // both are absent. An empty path ends in the second case, because File.Exists returns
        // false for it.
        why = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "no DISPLAY (bench/run starts Xvfb when it is installed)"
            : !File.Exists(exe) ? "no desktop build given"
            : string.Empty;
        return why.Length == 0;
    }

    /// <summary>
    /// Milliseconds from the process start to its first frame presented (the game's own log line, against the
    /// kernel's start time of the process) and, as the launcher sees it, to its exit after that frame.
    /// </summary>
    internal static (double Frame, double Exit) StartOnce(string exe, string data)
    {
        string logs = Path.Combine(data, "logs");
        // Logs of the previous start hold a first-frame line too, and reading that would return an
        // old time. Only this subfolder is cleared, so the rest of the data folder stays warm.
        if (Directory.Exists(logs))
        {
            Directory.Delete(logs, recursive: true);
        }
        // This clock covers creating the process, its whole run and collecting its output, so it
        // is a wider span than the game's own first-frame figure.
        var watch = Stopwatch.StartNew();
        (int code, string output) = Launch(exe, ["--frames", "1", "--size", "1280x720", "--data-dir", data]);
        watch.Stop();
        // Files are read one at a time until one has the line. A missing log folder and logs
        // without the line both end as null.
        Match? presented = Directory.Exists(logs)
            ? Directory.EnumerateFiles(logs, "*.log").Select(f => FirstFrameLine().Match(File.ReadAllText(f))).FirstOrDefault(m => m.Success)
            : null;
        // A failed start throws rather than returning a time, which would distort the median. A
        // timeout lands here as well, through its code of -1.
        if (code != 0 || presented is null)
        {
            throw new InvalidOperationException($"{exe} --frames 1 exited with {code} and logged no first frame: {output}");
        }
        return (double.Parse(presented.Groups["ms"].Value, CultureInfo.InvariantCulture), watch.Elapsed.TotalMilliseconds);
    }

    internal static (int Code, string Output) Launch(string exe, string[] args, TimeSpan? limit = null)
    {
        // Redirecting the streams requires UseShellExecute to be false.
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            // ArgumentList quotes each argument as needed, so a data folder with spaces in its
            // path arrives as one argument.
            info.ArgumentList.Add(arg);
        }
        // Sets the child's own environment, replacing an inherited value, so that it does not take
        // server garbage collection from the launcher's settings.
        info.Environment["DOTNET_gcServer"] = "0";
        using Process child = Process.Start(info)!;
        // Both reads begin before the wait. If nobody drained the pipes, a child with much output
        // would block on a full one and run into the time limit.
        Task<string> stdout = child.StandardOutput.ReadToEndAsync();
        Task<string> stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(limit ?? s_limit))
        {
            // The whole tree is killed so that no descendant lives on and keeps the data folder in
            // use while the caller deletes it.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return (-1, "timed out");
        }
        // Reading the results waits until both streams have ended. Error text follows all standard
        // output, so the order in time between the two is lost.
        return (child.ExitCode, stdout.Result + stderr.Result);
    }

    private static string F0(double ms) => ms.ToString("F0", CultureInfo.InvariantCulture);

    // one report block per scene the desktop bench draws; a "scene:" line names it when there are several
    [GeneratedRegex(@"(?:scene: (?<scene>[^\n]+)\n)?window [^\n]+\nengine draw path[^\n]+\nbare SpriteBatch[^\n]+\n(?:[^\n]*\n){0,2}")]
    private static partial Regex SceneBlock();

    /// <summary>
    /// The dot does not match a newline, so the figures must share one line. The group in brackets
    /// at the end is optional, which Emit tests through "quads".
    /// </summary>
    [GeneratedRegex(@"engine draw path : (?<ms>[0-9.]+) ms/frame .*draw calls (?<calls>\d+) per frame, texture switches (?<switches>\d+)(?:, quads (?<quads>\d+), textures (?<pages>\d+))?")]
    private static partial Regex EngineLine();

    [GeneratedRegex(@"bare SpriteBatch : (?<ms>[0-9.]+) ms/frame .*draw calls (?<calls>\d+) per frame")]
    private static partial Regex BareLine();

    /// <summary>
    /// Accepts whole milliseconds only, unlike the report patterns, which allow decimals.
    /// </summary>
    [GeneratedRegex(@"First frame presented (?<ms>[0-9]+) ms after the process started")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"submission \(CPU\) : engine (?<ours>[0-9.]+) ms, bare (?<bare>[0-9.]+) ms")]
    private static partial Regex CpuLine();
}
