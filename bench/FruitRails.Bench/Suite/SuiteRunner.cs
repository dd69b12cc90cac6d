/*
 * Drives the whole suite from the parent process and turns its results into one table and an exit
 * code. Run walks a fixed list of parts one after another, and RunPart starts each as a child
 * process and reads its output: lines that parse as a SuiteRow are collected, the others are
 * echoed. A part that hangs or crashes becomes a missed row, so the parts after it still run. Once
 * all have ended, Table formats the rows and Run counts them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "suite [--desktop DLL] [--desktop-r2r DLL] [--markdown FILE] [--only part,part]": runs every part in a fresh
/// process of its own (its own GC mode, nothing left over from the part before) and prints one table of every
/// goal: metric, goal, measured, the comparison measured beside it in the same run, and met, missed or not run.
/// Exits with 1 when a goal is missed or could not be measured, unless "--allow-missing" is given.
/// </summary>
public static class SuiteRunner
{
    /// <summary>
    /// Applies to each part separately, so the suite as a whole may take far longer.
    /// </summary>
    private static readonly TimeSpan s_partLimit = TimeSpan.FromMinutes(4);

    public static int Run(string[] args)
    {
        string? desktop = Option(args, "--desktop");
        string? desktopR2R = Option(args, "--desktop-r2r");
        string? markdown = Option(args, "--markdown");
        // Null means every part runs. Names are compared exactly and not trimmed: "play,server"
        // selects two parts, while in "play, server" the second name keeps its space and matches
        // none.
        HashSet<string>? only = Option(args, "--only")?.Split(',').ToHashSet(StringComparer.Ordinal);
        bool allowMissing = args.Contains("--allow-missing", StringComparer.Ordinal);
        // the load parts' clients take the server's collector too: with the workstation GC their own frequent pauses
        // stall every request in flight and show in the latencies measured
        var parts = new List<(string Name, string[] Args, bool ServerGc)>
        {
            ("play", [], false),
            ("firing", [], false),
            ("replays", [], false),
            ("tweens", [], false),
            ("physics", [], false),
            ("loadyaml", [], false),
            ("startup", [desktop ?? string.Empty, desktopR2R ?? string.Empty], false),
            ("draw", [desktop ?? string.Empty], false),
            ("firststart", [desktop ?? string.Empty, desktopR2R ?? string.Empty], false),
            ("memory", [desktop ?? string.Empty], false),
            ("servermemory", [], true),
            ("server", [], true),
            ("cluster", [], true),
        };
        // Read before the first part starts, so its load average shows the machine without the
        // suite's own work.
        string machine = Machine();
        Console.WriteLine("suite: " + machine);
        var rows = new List<SuiteRow>();
        var watch = Stopwatch.StartNew();
        foreach ((string name, string[] partArgs, bool serverGc) in parts)
        {
            if (only is not null && !only.Contains(name))
            {
                continue;
            }
            var partWatch = Stopwatch.StartNew();
            rows.AddRange(RunPart(name, partArgs, serverGc));
            Console.WriteLine($"suite: part {name} took {partWatch.Elapsed.TotalSeconds:F0} s");
        }
        string table = Table(rows);
        // other work on the machine moves the latency tails most: say how busy it was
        machine += ", " + LoadAverage() + " at the end";
        Console.WriteLine();
        Console.WriteLine(machine);
        Console.WriteLine();
        Console.Write(table);
        // Rows that only inform fall in none of the three counts, so the sum can be less than the
        // number of rows.
        int met = rows.Count(r => r.Pass == true);
        int missed = rows.Count(r => r.Pass == false);
        int notRun = rows.Count(r => r.IsNotRun);
        Console.WriteLine();
        Console.WriteLine($"goals: {met} met, {missed} missed, {notRun} not run ({watch.Elapsed.TotalSeconds:F0} s)");
        if (markdown is not null)
        {
            // Written before the exit code is decided, so a run with missed goals leaves its
            // report too.
            File.WriteAllText(markdown, machine + "\n\n" + table);
        }
        if ((missed > 0 || notRun > 0) && !allowMissing)
        {
            Console.WriteLine("suite: goals missed or not run (--allow-missing reports them without failing)");
            return 1;
        }
        return 0;
    }

    private static List<SuiteRow> RunPart(string name, string[] args, bool serverGc)
    {
        var rows = new List<SuiteRow>();
        using Process child = Process.Start(SelfProcess.StartInfo(["part", name, .. args], serverGc))!;
        // Gives the child end of input at once, so it can't sit waiting for a key or a line.
        child.StandardInput.Close();
        // Output is drained while the parent waits below: a child whose pipe filled up would block
        // on writing and run into the time limit.
        Task reading = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (SuiteRow.TryParse(line, out SuiteRow? row))
                {
                    lock (rows)
                    {
                        rows.Add(row!);
                    }
                }
                else
                {
                    Console.WriteLine("  " + line);
                }
            }
        });
        if (!child.WaitForExit(s_partLimit))
        {
            // The whole tree goes, because a process started by the part could otherwise live on
            // and hold the output pipe open, and the wait for the reader would not end.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            reading.Wait();
            // Rows the part printed before it was stopped stay in the list beside this one.
            rows.Add(new SuiteRow($"part {name}", "finishes", $"stopped after {s_partLimit.TotalMinutes:F0} min", "", false));
            return rows;
        }
        // The child can exit before its last lines are read; returning earlier would lose rows and
        // share the list with the reader.
        reading.Wait();
        if (child.ExitCode != 0)
        {
            rows.Add(new SuiteRow($"part {name}", "finishes", $"exit code {child.ExitCode}", "", false));
        }
        return rows;
    }

    private static string Table(List<SuiteRow> rows)
    {
        var text = new StringBuilder();
        text.AppendLine("| metric | goal | measured | comparison (same run) | result |");
        text.AppendLine("|---|---|---|---|---|");
        foreach (SuiteRow row in rows)
        {
            // With Pass null the text decides: "not run: no display" gives "not run", while a
            // plain figure gives the dash.
            string result = row.Pass switch { true => "met", false => "**missed**", null when row.IsNotRun => "**not run**", null => "–" };
            text.AppendLine(CultureInfo.InvariantCulture, $"| {row.Metric} | {row.Goal} | {row.Measured} | {row.Comparison} | {result} |");
        }
        return text.ToString();
    }

    private static string Machine()
    {
        // Splitting at the first colon only keeps any later colon in the model's name. Without the
        // file or such a line the result is "?".
        string cpu = File.Exists("/proc/cpuinfo")
            ? File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? "?"
            : "?";
        double memoryGiB = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024.0 * 1024 * 1024);
        return string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores ({cpu}), {memoryGiB:F1} GiB, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}, {LoadAverage()} at the start");
    }

    /// <summary>
    /// The first field of the file is the average over one minute: "0.52 0.58 0.59 …" gives 0.52.
    /// </summary>
    private static string LoadAverage() =>
        "load average " + (File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?");

    private static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        // A name in last place has no value and counts as not given: for "--only play --markdown",
        // "--only" yields "play" and "--markdown" null.
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
