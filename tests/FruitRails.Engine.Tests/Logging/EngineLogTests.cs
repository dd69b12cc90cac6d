/*
 * Tests the file log through the files it leaves, in a temporary folder that belongs to one test
 * case. One test writes through a normal log and reads the file back after disposal. The other
 * points the day's file at a device that refuses every write and looks at what reaches standard
 * error.
 */
using FruitRails.Engine.Logging;
using Xunit;

namespace FruitRails.Engine.Tests.Logging;

public sealed class EngineLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID keeps their files apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-log-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Deleting a missing folder throws, so each test must have created it by now.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// 1000 debug lines plus one info and one warning make 1002; without debug, 2 remain.
    /// </summary>
    [Theory]
    [InlineData(true, 1002)]
    [InlineData(false, 2)] // debug lines only when asked for
    public void The_file_log_writes_every_line_by_the_time_it_is_disposed_and_keeps_braces_as_text(bool verbose, int expected)
    {
        using (EngineLog log = EngineLog.ToFile(_folder, verbose: verbose))
        {
            Assert.Equal(verbose, log.IsDebugEnabled);
            // Braces look like a message template's placeholder; the text must come out unchanged.
            log.Info("level {1} started");
            for (int i = 0; i < 1000; i++)
            {
                log.Debug("line " + i);
            }
            log.Warning("done");
        }

        string file = Assert.Single(Directory.GetFiles(Path.Combine(_folder, "logs"), "fruitrails-*.log"));
        string[] lines = File.ReadAllLines(file);
        Assert.Equal(expected, lines.Length);
        Assert.EndsWith("[INF] level {1} started", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[WRN] done", lines[^1], StringComparison.Ordinal);
    }
    [Fact]
    public void A_log_file_that_cannot_be_written_is_dropped_at_close_with_one_line_to_standard_error()
    {
        // the day's file is the full device: every write fails with "No space left on device"
        string logs = Path.Combine(_folder, "logs");
        Directory.CreateDirectory(logs);
        // the file sink names its file by the local date
        string today = DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
        // The link must carry the very name the sink will open, or the sink would create an
        // ordinary file and nothing would fail.
        File.CreateSymbolicLink(Path.Combine(logs, $"fruitrails-{today}.log"), "/dev/full");
        var errors = new StringWriter();

        EngineLog log = EngineLog.ToFile(_folder, standardError: errors);
        for (int i = 0; i < 100; i++)
        {
            log.Info("line " + i);
        }
        // The error text is read only after disposal, and 100 failed lines must have produced a
        // single message.
        log.Dispose();

        string[] said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(said);
        Assert.Contains("log could not be written", line, StringComparison.Ordinal);
        Assert.Contains("No space left on device", line, StringComparison.Ordinal);
    }
}
