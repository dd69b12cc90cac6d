/*
 * Measures how much the aim assist helps by playing the same seeded human-like shooter twice per
 * level and seed, with the assist off and then on. Run plays the jobs in parallel, gathers the
 * results under a (level, seed, assist) key and builds one row per requested level once all have
 * finished. Table turns those rows into Markdown, using Median for the score or chain columns.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace FruitRails.Catalogue.Bot;

/// <summary>
/// Plays levels with the human-timed shooter, several seeds each, once with the aim assist off and once on, in
/// parallel; summarises each level's passes in both columns.
/// </summary>
public static class HumanReport
{
    public const string TableStart = "<!-- human-table -->";
    public const string TableEnd = "<!-- /human-table -->";

    public sealed record LevelRow(int Level, string Goal, IReadOnlyList<PlayResult> Without, IReadOnlyList<PlayResult> With)
    {
        public int PassesWithout => Without.Count(r => r.Passed);

        public int PassesWith => With.Count(r => r.Passed);
    }

    public static IReadOnlyList<LevelRow> Run(IReadOnlyList<int> levels, int seeds, Action<string>? progress = null, int threads = 0)
    {
        ArgumentNullException.ThrowIfNull(levels);
        string presets = Path.GetDirectoryName(RepoPaths.PresetLevelFile)!;
        FruitRails.Game.Config.ConfigOperator.LevelInfoDesList file = FruitRails.Game.Config.ConfigOperator.ReadLevelFile(RepoPaths.PresetLevelFile);
        // One job per combination: 2 levels with 5 seeds make 2 × 5 × 2 = 20 plays.
        var jobs = (from level in levels from seed in Enumerable.Range(1, seeds) from assist in (bool[])[false, true] select (level, seed, assist)).ToList();
        // Workers write here at the same time, hence the concurrent dictionary; the assist flag in
        // the key keeps the two plays of a seed apart.
        var results = new ConcurrentDictionary<(int, int, bool), PlayResult>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount }, job =>
        {
            // the same player (seed) with and without the assist
            PlayResult result = LevelPlayer.Play(job.level - 1, new HumanShooter((job.seed * 7907) + job.level), presets, job.assist);
            results[(job.level, job.seed, job.assist)] = result;
            // Called from the worker threads in order of completion, so the callback must cope
            // with overlapping calls.
            progress?.Invoke(string.Create(CultureInfo.InvariantCulture,
                $"level {job.level} seed {job.seed} assist {(job.assist ? "on" : "off")}: {(result.Passed ? "pass" : "fail")} score {result.Score} chain {result.BestChain} presses {result.Presses} in {result.Seconds:0} s {result.Note}"));
        });
        // Results are looked up by key, so rows follow the order of levels and plays the order of
        // seeds, whichever finished first. Level 1 reads list index 0.
        return [.. levels.Select(level => new LevelRow(level, LevelPlayer.Goal(file.mLevelInfoList[level - 1]),
            [.. Enumerable.Range(1, seeds).Select(s => results[(level, s, false)])],
            [.. Enumerable.Range(1, seeds).Select(s => results[(level, s, true)])]))];
    }

    /// <summary>The table as Markdown: level, goal, passes without and with the assist, and the hits per press in each.</summary>
    public static string Table(IReadOnlyList<LevelRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var sb = new StringBuilder();
        sb.AppendLine("| Level | Goal | Passes, assist off | Passes, assist on | Median score or chain, off | Median score or chain, on |");
        sb.AppendLine("|---:|---|---:|---:|---:|---:|");
        foreach (LevelRow row in rows)
        {
            // The goal text decides which figure is shown: it must begin with a lower-case "score"
            // to select scores, and any other wording selects the best chain.
            bool score = row.Goal.StartsWith("score", StringComparison.Ordinal);
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {row.Level} | {row.Goal} | {row.PassesWithout}/{row.Without.Count} | {row.PassesWith}/{row.With.Count} | {Median(row.Without, score)} | {Median(row.With, score)} |"));
        }
        return sb.ToString();
    }

    private static string Median(IReadOnlyList<PlayResult> plays, bool score)
    {
        // An odd count takes the middle value and an even one the mean of the middle two: 10, 20,
        // 30, 40 gives 25. Dividing by 2.0 keeps the half until the format rounds to a whole
        // number. No plays give a dash.
        int[] v = [.. plays.Select(r => score ? r.Score : r.BestChain).Order()];
        return v.Length == 0 ? "–" : (v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2.0).ToString("0", CultureInfo.InvariantCulture);
    }
}
