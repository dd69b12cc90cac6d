/*
 * Runs the kill harnesses with few kills and judges them by the report they return. One theory
 * covers file saves of several kinds, and two facts cover the SQLite server, under load and while
 * it verifies replays. A test demands zero failures and also evidence that work was going on,
 * because a run in which nothing was saved would otherwise pass.
 */
using FruitRails.Reliability.Kill;
using Xunit;

namespace FruitRails.Reliability.Tests;

/// <summary>Short versions of the kill harness: the long runs and their figures are in docs/reliability.md.</summary>
public sealed class KillTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-kill-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The number is the upper limit of the random delay before a kill, in milliseconds; the level
    /// file gets four times the range of the others.
    /// </summary>
    [Theory]
    [InlineData(FileKind.Preferences, 100)]
    [InlineData(FileKind.Progress, 100)]
    [InlineData(FileKind.Profile, 100)]
    [InlineData(FileKind.Level, 400)]
    [InlineData(FileKind.Replays, 100)]
    public void A_save_killed_at_a_random_moment_leaves_the_old_or_the_new_file(FileKind kind, int maxDelayMs)
    {
        // The enum value doubles as the seed, so each kind draws its own delays and draws the same
        // ones in every run.
        KillReport report = KillHarness.Run(kind, _folder, kills: 20, seed: (int)kind, maxDelayMs);

        Assert.True(report.Failures == 0, string.Join("\n", report.FailureNotes));
        Assert.True(report.Saves > 0, "no save finished between kills: the kills never reached new content");
        // a killed save's temporary file is swept by the next one
        Assert.True(report.TemporariesLeft <= 1, $"{report.TemporariesLeft} temporary files left");
    }

    [Fact]
    public async Task The_sqlite_server_killed_under_load_keeps_every_answered_write()
    {
        // Five kills with 16 clients bound the requests cut off: at least 5, one per kill on
        // average, and at most 80.
        KillReport report = await ServerKillHarness.RunAsync(_folder, kills: 5, seed: 3);

        Assert.True(report.Failures == 0, string.Join("\n", report.FailureNotes));
        Assert.True(report.Saves > 0, "no submission was answered");
        // 16 clients submit without pause, so every kill cuts some requests off; the count is measured, not assumed
        Assert.True(report.KillsDuringSave == 5 && report.RequestsInFlight >= 5 && report.RequestsInFlight <= 5 * 16, report.ToString());
    }

    [Fact]
    public async Task The_sqlite_server_killed_while_it_verifies_replays_loses_no_job_and_keeps_its_boards_whole()
    {
        KillReport report = await ReplayKillHarness.RunAsync(_folder, kills: 4, seed: 5);

        Assert.True(report.Failures == 0, string.Join("\n", report.FailureNotes));
        Assert.True(report.Saves > 0, "no replay was queued");
        // A kill that finds the queue empty proves nothing about lost jobs, so at least one must
        // have hit a job.
        Assert.True(report.KillsDuringSave > 0, "no kill found a job waiting or in verification: " + report);
    }

    public void Dispose()
    {
        // The folder is missing if a harness failed before creating it, and Delete would then
        // throw and hide the real failure.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
