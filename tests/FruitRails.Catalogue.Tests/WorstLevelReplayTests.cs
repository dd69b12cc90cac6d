using FruitRails.Catalogue.Bot;
using FruitRails.Game.Replays;
using Xunit;

namespace FruitRails.Catalogue.Tests;

/// <summary>
/// The replay table's worst level (docs/replays.md: level 38, the longest runs and the slowest to verify): the bot's
/// five runs, recorded as the bot table plays them, all verify.
/// </summary>
public sealed class WorstLevelReplayTests
{
    private const int Level = 38;

    [Fact]
    public void The_bots_five_runs_of_the_worst_level_all_verify()
    {
        string presets = Path.GetDirectoryName(RepoPaths.PresetLevelFile)!;
        var verdicts = new ReplayVerification[5];
        Parallel.For(0, verdicts.Length, i =>
        {
            int seed = i + 1;
            Replay? replay = null;
            PlayResult played = LevelPlayer.Play(Level - 1, new LevelBot((seed * 31) + Level), presets, aimAssist: false, recorded: r => replay = r);
            Assert.True(played.Passed, $"seed {seed}: {played}");
            verdicts[i] = ReplayVerifier.Verify(ReplayFile.Read(ReplayFile.Write(replay!)), presets);
        });

        Assert.All(verdicts, v => Assert.True(v.Outcome == ReplayOutcome.Matched, v.ToString()));
    }
}
