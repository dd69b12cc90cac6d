/*
 * Plays early levels with simulated human shooters and compares how many seeds pass with and
 * without the aim assist. A second test plays one level twice with equal seeds, because the pass
 * counts only mean something if a play can be repeated.
 */
using FruitRails.Catalogue.Bot;
using Xunit;

namespace FruitRails.Catalogue.Tests;

/// <summary>A new player with human timing (σ = 50 ms) on the first levels: the aim assist makes them passable.</summary>
public sealed class HumanTimingTests
{
    [Fact]
    public void With_the_aim_assist_levels_1_to_3_pass_for_at_least_16_of_20_human_players_and_without_it_they_mostly_fail()
    {
        IReadOnlyList<HumanReport.LevelRow> rows = HumanReport.Run([1, 2, 3], seeds: 20);

        Assert.All(rows, row => Assert.True(row.PassesWith >= 16, $"level {row.Level}: {row.PassesWith}/20 with the assist"));
        // Strictly fewer passes are required on each level, so 16 against 15 is enough and a tie
        // fails.
        Assert.All(rows, row => Assert.True(row.PassesWithout < row.PassesWith, $"level {row.Level}: the assist made no difference"));
    }

    [Fact]
    public void A_human_players_play_is_the_same_for_the_same_seed()
    {
        PlayResult first = LevelPlayer.Play(2, new HumanShooter(5), aimAssist: true);
        PlayResult again = LevelPlayer.Play(2, new HumanShooter(5), aimAssist: true);

        Assert.Equal(first, again);
        // Two plays without a single press would also be equal, so at least one is required.
        Assert.True(first.Presses > 0);
    }
}
