using FruitRails.Reliability.Faults;
using Xunit;

namespace FruitRails.Reliability.Tests;

/// <summary>Short versions of the store-fault runs (one second per phase); the figures come from longer runs.</summary>
public sealed class StoreFaultTests
{
    [RootTheory]
    [InlineData(StoreFault.PostgresStopped, true)]
    [InlineData(StoreFault.SqliteDiskFull, false)]
    [InlineData(StoreFault.SqliteReadOnly, false)]
    public async Task A_store_that_goes_away_under_load_answers_503_loses_nothing_answered_and_recovers(StoreFault fault, bool mustRefuse)
    {
        (FaultReport? report, string reason) = await StoreFaultRun.RunAsync(fault, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1.5), TimeSpan.FromSeconds(1));
        // root without PostgreSQL's binaries: nothing to stage on this machine
        Assert.True(report is not null || fault == StoreFault.PostgresStopped, reason);
        if (report is null)
        {
            return;
        }

        Assert.True(report.Failures.Count == 0, report + "\n" + string.Join("\n", report.Failures));
        Assert.NotNull(report.Recovery);
        // a stopped PostgreSQL refuses every write; a full or read-only SQLite folder may still take writes that fit
        // the space and handles it already holds, and those are kept
        Assert.True(!mustRefuse || report.Answers.Keys.Any(k => k.StartsWith("during 503/7", StringComparison.Ordinal)), report.ToString());
    }
}
