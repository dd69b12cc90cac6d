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

    private static IEnumerable<string> Inputs(string folder, string target)
    {
        string path = Path.Combine(AppContext.BaseDirectory, folder, target);
        return Directory.Exists(path) ? Directory.EnumerateFiles(path) : [];
    }
}
