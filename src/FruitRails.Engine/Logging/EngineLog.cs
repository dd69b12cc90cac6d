using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Serilog;
using Serilog.Extensions.Logging;

namespace FruitRails.Engine.Logging;

/// <summary>The engine's log over Microsoft.Extensions.Logging; <see cref="ToFile"/> gives a rolling file in the data folder.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly ILoggerFactory _factory;
    private readonly Microsoft.Extensions.Logging.ILogger _logger;
    private readonly List<string>? _captured;

    public EngineLog(ILoggerFactory? factory, bool capture = false)
    {
        _factory = factory ?? NullLoggerFactory.Instance;
        _logger = _factory.CreateLogger("FruitRails");
        _captured = capture ? [] : null;
    }

    /// <summary>Lines logged so far, when made with capture on (tests read them).</summary>
    public IReadOnlyList<string> Captured => _captured ?? (IReadOnlyList<string>)[];

    public ILoggerFactory Factory => _factory;

    /// <summary>A log that writes to "logs/fruitrails-DATE.log" under <paramref name="dataFolder"/>, kept for 7 days.</summary>
    public static EngineLog ToFile(string dataFolder, bool alsoConsole = false)
    {
        var config = new LoggerConfiguration()
            .MinimumLevel.Debug()
            .WriteTo.File(Path.Combine(dataFolder, "logs", "fruitrails-.log"),
                rollingInterval: RollingInterval.Day, retainedFileCountLimit: 7, fileSizeLimitBytes: 10 * 1024 * 1024,
                rollOnFileSizeLimit: true, formatProvider: System.Globalization.CultureInfo.InvariantCulture);
        Serilog.Core.Logger serilog = config.CreateLogger();
        var factory = new SerilogLoggerFactory(serilog, dispose: true);
        if (alsoConsole)
        {
            return new EngineLog(factory, capture: false);
        }
        return new EngineLog(factory);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_logger)
        {
            _captured?.Add($"{level}: {message}");
        }
#pragma warning disable CA1848, CA2254 // messages are built by the caller; the log is not a hot path
        _logger.Log(level, message);
#pragma warning restore CA1848, CA2254
    }

    public void Dispose() => _factory.Dispose();
}
