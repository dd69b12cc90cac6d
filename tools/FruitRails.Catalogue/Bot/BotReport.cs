using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using FruitRails.Game.Config;

namespace FruitRails.Catalogue.Bot;

/// <summary>
/// Plays levels with the aiming bot and the random shooter, several seeds each, one headless host per play, in
/// parallel across the machine's cores; summarises each level as a table row.
/// </summary>
public static class BotReport
{
    public sealed record LevelRow(int Level, string Goal, IReadOnlyList<PlayResult> Bot, IReadOnlyList<PlayResult> Random)
    {
        public int BotPasses => Bot.Count(r => r.Passed);

        public int RandomPasses => Random.Count(r => r.Passed);
    }

    /// <param name="replays">A folder to write every play's replay into ("level-07-bot-3.replay"); null writes none.</param>
    public static IReadOnlyList<LevelRow> Run(IReadOnlyList<int> levels, int seeds, bool withRandom, Action<string>? progress = null, int threads = 0,
        string? replays = null)
    {
        if (replays is not null)
        {
            Directory.CreateDirectory(replays);
        }
        // the repository's preset is what ships; the copy beside the tool may be older than the last build
        string presets = Path.GetDirectoryName(RepoPaths.PresetLevelFile)!;
        ConfigOperator.LevelInfoDesList file = ConfigOperator.ReadLevelFile(RepoPaths.PresetLevelFile);
        var jobs = new List<(int Level, int Seed, bool Random)>();
        foreach (int level in levels)
        {
            for (int seed = 1; seed <= seeds; seed++)
            {
                jobs.Add((level, seed, false));
                if (withRandom && level >= 1)
                {
                    jobs.Add((level, seed, true));
                }
            }
        }
        var results = new ConcurrentDictionary<(int, int, bool), PlayResult>();
        // the longest levels first, so the cores stay busy to the end
        Parallel.ForEach(jobs.OrderByDescending(j => file.mLevelInfoList[j.Level - 1].mTimeLeft).ThenByDescending(j => j.Level),
            new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount },
            job =>
            {
                IShooter shooter = job.Random ? new RandomShooter(job.Seed * 7919 + job.Level) : new LevelBot(job.Seed * 31 + job.Level);
                // the levels as designed: the aim assist retires once level 3 is passed
                PlayResult result = LevelPlayer.Play(job.Level - 1, shooter, presets, aimAssist: false,
                    replays is null ? null : replay => Engine.Storage.AtomicFile.WriteAllBytes(Path.Combine(replays, string.Create(CultureInfo.InvariantCulture,
                        $"level-{job.Level:D2}-{(job.Random ? "random" : "bot")}-{job.Seed}{Game.Replays.ReplayFile.Extension}")), Game.Replays.ReplayFile.Write(replay)));
                results[(job.Level, job.Seed, job.Random)] = result;
                progress?.Invoke(string.Create(CultureInfo.InvariantCulture,
                    $"level {job.Level} seed {job.Seed} {(job.Random ? "random" : "bot")}: {(result.Passed ? "pass" : "fail")} score {result.Score} chain {result.BestChain} {result.Note}"));
            });
        return [.. levels.Select(level => new LevelRow(level, LevelPlayer.Goal(file.mLevelInfoList[level - 1]),
            [.. Enumerable.Range(1, seeds).Select(s => results[(level, s, false)])],
            withRandom ? [.. Enumerable.Range(1, seeds).Select(s => results[(level, s, true)])] : []))];
    }

    /// <summary>The table as Markdown: level, goal, bot pass rate, median score or chain, median time, bullets left, random passes.</summary>
    public static string Table(IReadOnlyList<LevelRow> rows, ConfigOperator.LevelInfoDesList levels)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Level | Goal | Bullets / time | Bot passes | Median score or chain | Median time to goal (s) | Median bullets left | Random passes |");
        sb.AppendLine("|---:|---|---|---:|---:|---:|---:|---:|");
        foreach (LevelRow row in rows)
        {
            ConfigOperator.LevelInfoDes level = levels.mLevelInfoList[row.Level - 1];
            bool score = level.mGoalScore > 0;
            string limits = (level.mTotalBulletCount <= ConstDef.BULLET_INIFINITE ? "∞" : level.mTotalBulletCount.ToString(CultureInfo.InvariantCulture))
                + (level.mTimeLeft > 0 ? string.Create(CultureInfo.InvariantCulture, $" / {level.mTimeLeft} s") : "");
            var passes = row.Bot.Where(r => r.Passed).ToList();
            string median = Median(row.Bot.Select(r => (double)(score ? r.Score : r.BestChain)));
            string time = passes.Count == 0 ? "–" : Median(passes.Select(r => (double)(r.GoalSeconds ?? r.Seconds)), "0.0");
            string bullets = passes.Count == 0 || passes.All(r => r.BulletsLeft is null) ? "–" : Median(passes.Where(r => r.BulletsLeft is not null).Select(r => (double)r.BulletsLeft!.Value));
            string random = row.Random.Count == 0 ? "–" : $"{row.RandomPasses}/{row.Random.Count}";
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {row.Level} | {row.Goal} | {limits} | {row.BotPasses}/{row.Bot.Count} | {median} | {time} | {bullets} | {random} |"));
        }
        return sb.ToString();
    }

    public const string TableStart = "<!-- bot-table -->";
    public const string TableEnd = "<!-- /bot-table -->";

    /// <summary>Replaces what stands between the table markers of a Markdown file with <paramref name="table"/>.</summary>
    public static void WriteInto(string path, string table, string startMarker = TableStart, string endMarker = TableEnd)
    {
        string text = File.ReadAllText(path);
        int start = text.IndexOf(startMarker, StringComparison.Ordinal);
        int end = text.IndexOf(endMarker, StringComparison.Ordinal);
        if (start < 0 || end < start)
        {
            throw new InvalidDataException($"{path} has no {startMarker} … {endMarker} section for the table.");
        }
        string updated = text[..(start + startMarker.Length)] + "\n" + table + text[end..];
        FruitRails.Engine.Storage.AtomicFile.WriteAllText(path, updated);
    }

    private static string Median(IEnumerable<double> values, string format = "0")
    {
        double[] v = [.. values.Order()];
        if (v.Length == 0)
        {
            return "–";
        }
        double m = v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
        return m.ToString(format, CultureInfo.InvariantCulture);
    }
}
