using FruitRails.Catalogue.Bot;
using FruitRails.Game.Options;
using Xunit;

namespace FruitRails.Catalogue.Tests;

/// <summary>A level run is a function of its seed and its presses: the same two give the same run, checksum by checksum.</summary>
public sealed class DeterministicPlayTests
{
    // level 12: its rails carry plain fruits whose kinds are drawn at random
    private const int Level = 11;

    private static (PlayResult Result, ulong[] Checksums, ulong Seed) Play(ulong seed, bool reducedMotion = false)
    {
        using var session = new LevelSession(Level, seed: seed,
            prepare: r => r.Preferences.SetInt(GameOptions.KeyReducedMotion, reducedMotion ? 1 : 0));
        PlayResult result = LevelPlayer.Play(session, new LevelBot(5));
        return (result, [.. session.Controller.Checksums], session.Controller.RunSeed);
    }

    [Fact]
    public void The_same_seed_and_presses_play_the_same_run_and_another_seed_another()
    {
        var first = Play(seed: 1234);
        var again = Play(seed: 1234);
        var other = Play(seed: 98765);

        Assert.Equal(1234UL, first.Seed);
        Assert.True(first.Checksums.Length > 5, $"only {first.Checksums.Length} checksums");
        Assert.Equal(first.Checksums, again.Checksums);
        Assert.Equal(first.Result, again.Result);
        Assert.NotEqual(first.Checksums, other.Checksums);
    }

    [Fact]
    public void Looks_that_cannot_change_play_leave_the_run_alone()
    {
        var moving = Play(seed: 777, reducedMotion: false);
        var still = Play(seed: 777, reducedMotion: true);

        Assert.Equal(moving.Checksums, still.Checksums);
        Assert.Equal(moving.Result, still.Result);
    }
}
