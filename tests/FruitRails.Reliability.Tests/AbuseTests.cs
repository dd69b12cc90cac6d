using FruitRails.Reliability.Abuse;
using Xunit;

namespace FruitRails.Reliability.Tests;

/// <summary>A short abuse run against a server process: abusers get refused, legitimate clients keep being served.</summary>
public sealed class AbuseTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-abuse-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Abuse_from_other_addresses_is_refused_while_legitimate_clients_are_served()
    {
        IReadOnlyList<AbuseResult> results = await AbuseRun.RunAsync(_folder, scale: 1);
        string all = string.Join("\n", results);

        Assert.All(results, r => Assert.True(r.LegitimateFailed == 0 && r.LegitimateServed > 0, all));
        AbuseResult guessing = results.Single(r => r.Scenario == "token guessing");
        // five checks lock the id and ten the address; every later guess is refused without a check
        Assert.Equal(10, guessing.Answers.GetValueOrDefault("401/3"));
        Assert.Equal(guessing.Attempts - 10, guessing.Answers.GetValueOrDefault("429/4"));
        Assert.True(results.Single(r => r.Scenario == "flood from one address").Answers.GetValueOrDefault("429/6") > 0, all);
        Assert.DoesNotContain(results.SelectMany(r => r.Answers.Keys), k => k.StartsWith("500", StringComparison.Ordinal) || k.Contains("forgery: 200", StringComparison.Ordinal));
        Assert.Contains("score on the board after replays and forgeries: 100 ", all, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
