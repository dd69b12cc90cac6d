using FruitRails.Game.Replays;
using Xunit;

namespace FruitRails.Game.Tests.Replays;

/// <summary>The replay folder keeps the best pass of each level and the newest runs, and sends every pass to the outbox.</summary>
public sealed class ReplayStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-replays-" + Guid.NewGuid().ToString("N"));

    private static Replay Run(int level, bool passed, long score, ulong seed) => new(
        new ReplayHeader(ReplayFile.FormatVersion, ReplayRules.Current, "", "u", ReplayMode.Level, level, new string('a', 32), seed, null, 1f),
        [ReplayInput.Shot(10, 0f, 0f, ShotControl.Pointer)], [1UL, 2UL], new ReplayResult(passed, score, passed ? 1 : 0, 1f, 0, 1, 120));

    [Fact]
    public void The_best_pass_of_every_level_and_the_last_twenty_runs_stay()
    {
        // long past, so that a file just written is always the newest
        var start = new DateTime(2020, 1, 1, 6, 0, 0, DateTimeKind.Utc);
        string best1 = ReplayStore.Save(_folder, Run(0, passed: true, score: 900, seed: 1), start);
        File.SetLastWriteTimeUtc(best1, start);
        string best2 = ReplayStore.Save(_folder, Run(1, passed: true, score: 500, seed: 2), start.AddSeconds(1));
        File.SetLastWriteTimeUtc(best2, start.AddSeconds(1));
        var later = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            DateTime at = start.AddMinutes(1 + i);
            // lower passes of level 1 and fails of level 2
            string path = ReplayStore.Save(_folder, i % 2 == 0 ? Run(0, true, 100 + i, (ulong)(10 + i)) : Run(1, false, 9000, (ulong)(10 + i)), at);
            File.SetLastWriteTimeUtc(path, at);
            later.Add(path);
        }

        string[] kept = Directory.GetFiles(_folder, "*" + ReplayFile.Extension);
        Assert.Equal(22, kept.Length);
        Assert.Contains(best1, kept);
        Assert.Contains(best2, kept);
        Assert.Equal(later.TakeLast(ReplayStore.RecentKept).Order(), kept.Except([best1, best2]).Order());
        // every pass went to the outbox, a fail never
        Assert.Equal(2 + 15, Directory.GetFiles(Path.Combine(_folder, ReplayStore.OutboxName)).Length);
        Assert.All(kept, p => ReplayFile.Read(File.ReadAllBytes(p)));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
