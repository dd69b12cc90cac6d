using FruitRails.Engine.Logging;
using Xunit;

namespace FruitRails.Engine.Tests.Logging;

public sealed class EngineLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_file_log_writes_every_line_by_the_time_it_is_disposed_and_keeps_braces_as_text()
    {
        using (EngineLog log = EngineLog.ToFile(_folder))
        {
            log.Info("level {1} started");
            for (int i = 0; i < 1000; i++)
            {
                log.Debug("line " + i);
            }
            log.Warning("done");
        }

        string file = Assert.Single(Directory.GetFiles(Path.Combine(_folder, "logs"), "fruitrails-*.log"));
        string[] lines = File.ReadAllLines(file);
        Assert.Equal(1002, lines.Length);
        Assert.EndsWith("[INF] level {1} started", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[WRN] done", lines[^1], StringComparison.Ordinal);
    }
}
