/*
 * Measures peak resident memory by running other processes and reading the figures they print or
 * log. RunDesktop starts the game through Play with a generated input script, and Play turns the
 * memory lines of the logs into Reports keyed by label. The item count in a Report then sizes the
 * bare window, which Bare starts as another process of this bench and RunBare serves inside that
 * child. The game launches share one temporary data folder, so the art warm-up has to come first
 * and each Play clears the logs of the run before it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using FruitRails.Bench.Suite;

namespace FruitRails.Bench.Memory;

/// <summary>
/// "part memory EXE": peak resident memory of the desktop game in a real window at 1280×720 (Xvfb in bench/run)
/// beside a bare MonoGame window drawing as many sprites, built here (<see cref="BareWindow"/>):
/// ten minutes of level 50 (36,000 frames of 1/60 s, the level restarted every minute by the input script, 12
/// frames stepped per frame drawn so the run takes about a minute), its growth from minute 2 to minute 10, and
/// the menus (selection, level grid, leaderboard). The game writes its own figures (<c>memory</c> lines of the
/// script) to its log.
/// </summary>
public static partial class MemoryRows
{
    private const int FramesPerMinute = 3600;
    private const int PlayMinutes = 10;
    /// <summary>
    /// 36,000 frames at 12 steps per drawn frame make 3,000 drawn frames, about 50 seconds at 60
    /// drawn frames a second.
    /// </summary>
    private const int StepsPerFrame = 12;
    private static readonly TimeSpan s_playLimit = TimeSpan.FromMinutes(3.5);
    private const int BareFrames = 600;
    private const string Size = "1280x720";

    public static void RunDesktop(string[] args)
    {
        string exe = args.Length > 0 ? args[0] : string.Empty;
        // The display is checked first, so its absence is the reason given even when the build is
        // missing too. An empty path fails File.Exists, so no argument and a wrong path end in the
        // same message.
        string why = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "no DISPLAY (bench/run starts Xvfb when it is installed)"
            : !File.Exists(exe) ? "no desktop build given" : string.Empty;
        if (why.Length > 0)
        {
            new SuiteRow("peak resident memory of the game (window 1280×720)", "≤ 2× a bare MonoGame window", "not run: " + why, "", null).Emit();
            return;
        }
        string data = Path.Combine(Path.GetTempPath(), "fruitrails-suite-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // the art cache holds every page before the measured runs: neither pays for painting
            foreach (string scene in (string[])["main_landscape_en", "SelectScene_en", "SelectLevelUI_BigIcon_en", "RankScene_en"])
            {
                DesktopRows.Launch(exe, ["--scene", scene, "--frames", "5", "--size", Size, "--data-dir", data]);
            }
            Dictionary<string, Report> play = Play(exe, data, PlayScript(), "main_landscape_en");
            // Differs from the run above only in --no-replays, so the gap between the two peaks is
            // put down to recording.
            Dictionary<string, Report> unrecorded = Play(exe, data, PlayScript(), "main_landscape_en", "--no-replays");
            Dictionary<string, Report> menus = Play(exe, data, MenuScript(), "SelectScene_en");
            // The labels must match those written by PlayScript and MenuScript; a missing one
            // throws here.
            Report minute2 = play["minute-2"];
            Report minute10 = play["minute-10"];
            Report menu = menus["menus"];
            Console.WriteLine("memory: level 50 minute 2: " + minute2.Line);
            Console.WriteLine("memory: level 50 minute 10: " + minute10.Line);
            Console.WriteLine("memory: menus: " + menu.Line);
            // Each bare window draws as many sprites as the game reported at the moment of its
            // figure, so play and menus need separate baselines.
            long barePlay = Bare(minute10.Items);
            long bareMenus = Bare(menu.Items);
            EmitRatio($"peak resident memory, 10 minutes of level 50 (36,000 frames, restarted every minute; {StepsPerFrame} frames stepped per frame drawn), window 1280×720",
                minute10, barePlay);
            EmitRatio("peak resident memory, the menus (selection, level grid, leaderboard), window 1280×720", menu, bareMenus);
            Report before = unrecorded["minute-10"];
            // A signed fraction: 210 MB against 200 MB gives 0.05, shown as +5.0 %, which still
            // passes.
            double worse = (minute10.Peak - before.Peak) / (double)before.Peak;
            new SuiteRow("peak resident memory, 10 minutes of level 50 as above, every run recorded as a replay", "≤ 5 % above the same without replays",
                string.Create(CultureInfo.InvariantCulture, $"{ProcessMemory.Mb(minute10.Peak)} ({worse * 100:+0.0;-0.0;0.0} %)"),
                string.Create(CultureInfo.InvariantCulture, $"without replays (--no-replays) {ProcessMemory.Mb(before.Peak)}"), worse <= 0.05).Emit();
            // Uses current resident memory, not the peak: a peak can't fall, while this figure
            // turns negative, and passes, when memory was given back.
            double growth = (minute10.Rss - minute2.Rss) / (double)minute2.Rss;
            new SuiteRow("resident memory growth from minute 2 to minute 10 of level 50 (restarted every minute)", "≤ 2 %",
                string.Create(CultureInfo.InvariantCulture, $"{growth * 100:+0.0;-0.0;0.0} % ({ProcessMemory.Mb(minute2.Rss)} → {ProcessMemory.Mb(minute10.Rss)})"),
                string.Create(CultureInfo.InvariantCulture, $"managed heap alive {minute2.LiveMb:F1} → {minute10.LiveMb:F1} MB"), growth <= 0.02).Emit();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>"part barewindow SPRITES FRAMES": the bare window; prints its peak resident bytes.</summary>
    public static void RunBare(string[] args)
    {
        int sprites = int.Parse(args[0], CultureInfo.InvariantCulture);
        int frames = int.Parse(args[1], CultureInfo.InvariantCulture);
        using (var window = new BareWindow(sprites, frames, 1280, 720))
        {
            window.Run();
        }
        // The window is already disposed here, but the figure is a high-water mark, so releasing
        // its memory doesn't lower it.
        Console.WriteLine(BarePrefix + ProcessMemory.Of().Peak.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// BareLine repeats this text in its pattern, so the two must change together.
    /// </summary>
    private const string BarePrefix = "##bare-peak ";

    private static void EmitRatio(string metric, Report game, long bare)
    {
        // The verdict compares whole bytes while the text shows a rounded ratio: 300 MB against
        // 200 MB reads 1.50× and passes.
        new SuiteRow(metric, "≤ 2× a bare MonoGame window",
            string.Create(CultureInfo.InvariantCulture, $"{ProcessMemory.Mb(game.Peak)} = {game.Peak / (double)bare:F2}× (textures {game.TexturesMb:F0} MB, font atlases {game.FontsMb:F0} MB, managed heap alive {game.LiveMb:F0} MB, committed {game.CommittedMb:F0} MB)"),
            string.Create(CultureInfo.InvariantCulture, $"bare window, one SpriteBatch, {game.Items} sprites of 64×64: {ProcessMemory.Mb(bare)}"),
            game.Peak <= 2 * bare).Emit();
    }

    /// <summary>
    /// A separate process is needed because the peak belongs to a whole process and would otherwise
    /// include what this bench has used.
    /// </summary>
    private static long Bare(int sprites)
    {
        using Process child = Process.Start(SelfProcess.StartInfo(["part", "barewindow", sprites.ToString(CultureInfo.InvariantCulture), BareFrames.ToString(CultureInfo.InvariantCulture)]))!;
        child.StandardInput.Close();
        // Output is drained before waiting for the exit; the other way round, a child blocked on a
        // full pipe would never end.
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        Match m = BareLine().Match(output);
        return m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : throw new InvalidOperationException("the bare window gave no figure: " + output);
    }

    private static string PlayScript()
    {
        var script = new StringBuilder();
        script.AppendLine("frame 1 pref cfg_current_level 49");
        for (int minute = 0; minute < PlayMinutes; minute++)
        {
            // Restarts fall on frames 1, 3601 and so on up to 32401, so the figure taken at frame
            // 7200 comes just before a restart, with a full minute played.
            script.AppendLine(CultureInfo.InvariantCulture, $"frame {(minute * FramesPerMinute) + 1} scene main_landscape_en");
        }
        script.AppendLine(CultureInfo.InvariantCulture, $"frame {2 * FramesPerMinute} memory minute-2");
        // Shares its frame with quit, and is written before it so that the figure is asked for
        // first.
        script.AppendLine(CultureInfo.InvariantCulture, $"frame {PlayMinutes * FramesPerMinute} memory minute-10");
        script.AppendLine(CultureInfo.InvariantCulture, $"frame {PlayMinutes * FramesPerMinute} quit");
        return script.ToString();
    }

    /// <summary>
    /// Starts from the scene given to Play and stays 300 frames in each menu, ending back at the
    /// selection; the peak read at frame 1200 therefore covers the whole tour.
    /// </summary>
    private static string MenuScript() => """
        frame 300 scene SelectLevelUI_BigIcon_en
        frame 600 scene RankScene_en
        frame 900 scene SelectScene_en
        frame 1200 memory menus
        frame 1200 quit
        """;

    private static Dictionary<string, Report> Play(string exe, string data, string script, string scene, params string[] more)
    {
        string logs = Path.Combine(data, "logs");
        // Labels repeat from run to run, so logs left behind could pass for the figures of this
        // one.
        if (Directory.Exists(logs))
        {
            Directory.Delete(logs, recursive: true);
        }
        string file = Path.Combine(data, "memory-script.txt");
        File.WriteAllText(file, script);
        (int code, string output) = DesktopRows.Launch(exe, ["--scene", scene, "--input", file, "--steps-per-frame", StepsPerFrame.ToString(CultureInfo.InvariantCulture), "--size", Size, "--data-dir", data, .. more], s_playLimit);
        var reports = new Dictionary<string, Report>(StringComparer.Ordinal);
        foreach (string log in Directory.Exists(logs) ? Directory.EnumerateFiles(logs, "*.log") : [])
        {
            foreach (Match m in ReportLine().Matches(File.ReadAllText(log)))
            {
                // If a label occurs twice, the match read last wins.
                reports[m.Groups["label"].Value] = Report.From(m);
            }
        }
        // A clean exit without any figure counts as a failure too, and the game's output goes into
        // the message.
        return code == 0 && reports.Count > 0 ? reports : throw new InvalidOperationException($"the game exited with {code} and reported no memory: {output}");
    }

    /// <summary>
    /// Rss and Peak are bytes; the other sizes stay in MB as logged.
    /// </summary>
    private sealed record Report(string Line, long Rss, long Peak, double LiveMb, double CommittedMb, double TexturesMb, double FontsMb, int Items)
    {
        public static Report From(Match m)
        {
            double D(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            // 12.5 MB in the log becomes 13,107,200 bytes, so these peaks compare directly with
            // ProcessMemory's.
            return new Report(m.Value, (long)(D("rss") * 1024 * 1024), (long)(D("peak") * 1024 * 1024), D("live"), D("committed"), D("textures"), D("fonts"),
                int.Parse(m.Groups["items"].Value, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Follows the game's log line word for word, and Report.From reads the groups by name. If the
    /// wording changes nothing matches, and Play throws.
    /// </summary>
    [GeneratedRegex(@"Memory (?<label>\S+): rss (?<rss>[0-9.]+) MB, peak (?<peak>[0-9.]+) MB, gc heap (?<live>[0-9.]+) MB live, gc committed (?<committed>[0-9.]+) MB, textures \d+ \((?<textures>[0-9.]+) MB\), font atlases \d+ \((?<fonts>[0-9.]+) MB\), items drawn (?<items>\d+)")]
    private static partial Regex ReportLine();

    [GeneratedRegex(@"##bare-peak (\d+)")]
    private static partial Regex BareLine();
}
