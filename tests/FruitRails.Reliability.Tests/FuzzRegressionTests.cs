using FruitRails.Reliability.Fuzz;
using Xunit;

namespace FruitRails.Reliability.Tests;

/// <summary>Every seed and every input a fuzzer ever crashed a target with, run through that target in the normal test run.</summary>
public sealed class FuzzRegressionTests
{
    public static TheoryData<string> Targets => [.. FuzzTarget.All.Keys];

    [Theory]
    [MemberData(nameof(Targets))]
    public void Seeds_and_past_findings_are_handled_without_an_escaping_exception(string name)
    {
        FuzzTarget target = FuzzTarget.Find(name)();
        string[] inputs = [.. Inputs("corpus", name), .. Inputs("FuzzFindings", name)];

        foreach (string input in inputs)
        {
            Exception? escaped = Record.Exception(() => target.Run(File.ReadAllBytes(input)));
            Assert.True(escaped is null, $"{Path.GetFileName(input)}: {escaped}");
        }
        Assert.NotEmpty(inputs);
    }

    /// <summary>
    /// The request seeds pass the identity check, so the fuzzer starts from inputs that reach what lies behind it
    /// in every function: each one is answered 200, which only a request past every check is.
    /// </summary>
    [Fact]
    public void Every_request_seed_reaches_past_the_identity_check()
    {
        var target = new ServerRequestTarget();
        string[] seeds = [.. Inputs("corpus", "request").Where(f => f.EndsWith(".json", StringComparison.Ordinal))];

        Dictionary<string, int> statuses = seeds.ToDictionary(seed => Path.GetFileName(seed), seed => target.StatusOf(File.ReadAllBytes(seed)));

        Assert.All(statuses, pair => Assert.True(pair.Value == 200, $"{pair.Key}: {pair.Value}"));
        Assert.Superset(new HashSet<string> { "login.json", "login-first-claim.json", "download.json", "upload.json", "submit.json", "report.json" }, statuses.Keys.ToHashSet());
    }

    private static IEnumerable<string> Inputs(string folder, string target)
    {
        string path = Path.Combine(AppContext.BaseDirectory, folder, target);
        return Directory.Exists(path) ? Directory.EnumerateFiles(path) : [];
    }
}
