using FruitRails.Reliability.Faults;
using Xunit;

namespace FruitRails.Reliability.Tests;

/// <summary>Short versions of the store-fault runs (one second per phase); the figures come from longer runs.</summary>
public sealed class StoreFaultTests
{
    [RootTheory]
    [InlineData(StoreFault.SqliteDiskFull)]
    [InlineData(StoreFault.SqliteReadOnly)]
    public async Task A_SQLite_folder_that_fills_or_turns_read_only_under_load_loses_nothing_answered_and_recovers(StoreFault fault)
    {
        FaultReport report = await Staged(fault);

        // a full or read-only folder may still take writes that fit the space and handles it already holds: kept
        Assert.True(report.Failures.Count == 0, report + "\n" + string.Join("\n", report.Failures));
        Assert.NotNull(report.Recovery);
    }

    [RootPostgresFact]
    public async Task A_stopped_PostgreSQL_under_load_answers_503_loses_nothing_answered_and_recovers()
    {
        FaultReport report = await Staged(StoreFault.PostgresStopped);

        Assert.True(report.Failures.Count == 0, report + "\n" + string.Join("\n", report.Failures));
        Assert.NotNull(report.Recovery);
        // a stopped PostgreSQL refuses every write
        Assert.Contains(report.Answers.Keys, k => k.StartsWith("during 503/7", StringComparison.Ordinal));
    }

    /// <summary>The fault staged and measured; a machine that cannot stage it fails here, never passes unmeasured.</summary>
    private static async Task<FaultReport> Staged(StoreFault fault)
    {
        (FaultReport? report, string reason) = await StoreFaultRun.RunAsync(fault, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1.5), TimeSpan.FromSeconds(1));
        Assert.True(report is not null, $"{fault} could not be staged: {reason}");
        return report!;
    }
}
