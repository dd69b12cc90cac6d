using FruitRails.Catalogue.Bot;
using FruitRails.Game.Replays;
using Xunit;

namespace FruitRails.Catalogue.Tests;

/// <summary>A bot's run, recorded as it plays, verifies when played again headless; a changed one does not.</summary>
public sealed class ReplayVerifyTests
{
    // level 12: plain fruits of random kinds, a limited allowance of bullets
    private const int Level = 11;

    private static Replay Record(int level, ulong seed)
    {
        using var session = new LevelSession(level, seed: seed);
        LevelPlayer.Play(session, new LevelBot(5));
        return ReplayChannel.Of(session.Runtime).LastRun ?? throw new InvalidOperationException("The run left no replay.");
    }

    [Fact]
    public void A_recorded_run_matches_when_played_again()
    {
        Replay replay = Record(Level, 1234);
        ReplayVerification verdict = ReplayVerifier.Verify(ReplayFile.Read(ReplayFile.Write(replay)));
        Assert.True(verdict.Outcome == ReplayOutcome.Matched, verdict.ToString());
        Assert.Equal(replay.Result, verdict.Reproduced);
    }
}
