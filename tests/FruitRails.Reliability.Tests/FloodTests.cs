using FruitRails.Reliability.Flood;
using Xunit;

namespace FruitRails.Reliability.Tests;

/// <summary>An idle-connection flood of twice the descriptor limit against a server process under "ulimit -n 1024".</summary>
public sealed class FloodTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-flood-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_flood_of_twice_the_descriptor_limit_neither_kills_the_server_nor_stops_a_keep_alive_client()
    {
        FloodReport report = await FloodRun.RunAsync(_folder, descriptorLimit: 1024, multiple: 2, TimeSpan.FromSeconds(8), limited: true);

        Assert.True(report.AliveAfter && report.HealthyAfter, report.ToString());
        Assert.True(report.Kept.Served >= 40 && report.Kept.Failed == 0 && report.Kept.Refused == 0, report.ToString());
        // eight flooding addresses hold at most half the places, so a client that connects anew still gets in
        Assert.True(report.Fresh.Served > 0, report.ToString());
        // the server closed what it would not hold, and held no more than the descriptors allow
        Assert.True(report.ClosedByServer > 0 && report.PeakOpen < report.Flood, report.ToString());
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
