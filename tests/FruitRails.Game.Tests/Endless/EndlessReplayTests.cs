/*
 * Plays one free and one daily endless run to their end, takes the replay each recorded, and has
 * the verifier prove it from what survives a write and read of the replay format. Record drives
 * the host and hands back the replay. The test then checks the headers, verifies both replays, and
 * changes copies of them one value at a time: an altered result must come out as diverged, an
 * altered header as refused.
 */
using FruitRails.Game.Replays;
using Xunit;

namespace FruitRails.Game.Tests.Endless;

/// <summary>Endless and daily runs as replays: recorded while played, proved by the verifier from their seed alone.</summary>
public sealed class EndlessReplayTests
{
    /// <summary>
    /// Shots are fired for the first 14,400 frames only; after that the run gets up to 36,000 more
    /// without any, so that it can end by itself. The replay is taken before the host is disposed.
    /// </summary>
    private static Replay Record(ulong seed, DateOnly? daily = null, float? tipFrameSeconds = null)
    {
        using var run = new EndlessHost(seed, daily, tipFrameSeconds: tipFrameSeconds);
        run.ShootFor(60 * 240, every: 11);
        Assert.True(run.Host.Until(() => run.Run.Over, 60 * 600), "the run never ended");
        return ReplayChannel.Of(run.Runtime).LastRun ?? throw new InvalidOperationException("no replay of the run");
    }

    [Fact]
    public void A_recorded_free_and_daily_run_each_verify_with_their_wave_and_a_forged_one_does_not()
    {
        // the goal tip before the first wave on a slow window's clock: the run starts with the wave all the same
        Replay free = Record(4242, tipFrameSeconds: 1f / 23f);
        Replay daily = Record(1, new DateOnly(2026, 12, 25));

        Assert.Equal((ReplayMode.Endless, -1, "", (DateOnly?)null), (free.Header.Mode, free.Header.LevelIndex, free.Header.LevelDigest, free.Header.DailyDate));
        Assert.Equal((ReplayMode.Daily, Game.Endless.DailySeed.Of(new DateOnly(2026, 12, 25))), (daily.Header.Mode, daily.Header.Seed));
        Assert.True(free.Result.Wave >= 1 && free.Result.Passed);
        foreach (Replay replay in (Replay[])[free, daily])
        {
            // Verification works on the copy read back, so a value lost in writing or reading
            // would show up here as well.
            Replay read = ReplayFile.Read(ReplayFile.Write(replay));
            ReplayVerification proved = ReplayVerifier.Verify(read);
            Assert.True(proved.Outcome == ReplayOutcome.Matched, proved.Reason);
            Assert.Equal(replay.Result.Wave, proved.Reproduced!.Wave);
        }

        // Each with-expression copies the record, so the genuine replays stay as they were. Seed
        // 77 and the date of the 26th each break the tie between a daily run's seed and its date.
        var forged = new (Replay Replay, ReplayOutcome Outcome)[]
        {
            (free with { Result = free.Result with { Wave = free.Result.Wave + 3 } }, ReplayOutcome.Diverged),
            (free with { Result = free.Result with { Score = free.Result.Score + 500 } }, ReplayOutcome.Diverged),
            (daily with { Header = daily.Header with { Seed = 77 } }, ReplayOutcome.Refused),
            (daily with { Header = daily.Header with { DailyDate = new DateOnly(2026, 12, 26) } }, ReplayOutcome.Refused),
            (free with { Header = free.Header with { LevelIndex = 3 } }, ReplayOutcome.Refused),
        };
        foreach ((Replay replay, ReplayOutcome outcome) in forged)
        {
            Assert.Equal(outcome, ReplayVerifier.Verify(replay).Outcome);
        }
    }
}
