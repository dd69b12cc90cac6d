using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Serilog;
using Serilog.Extensions.Logging;

namespace FruitRails.Engine.Logging;

/// <summary>The engine's log over Microsoft.Extensions.Logging; <see cref="ToFile"/> gives a rolling file in the data folder.</summary>
public sealed class EngineLog : IDisposable
{
    private const string Template = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}";

    private readonly ILoggerFactory _factory;
    private readonly Microsoft.Extensions.Logging.ILogger _logger;
    private readonly List<string>? _captured;
    private readonly Lock _captureLock = new();
    private readonly TextWriter _standardError;

    /// <param name="standardError">Where a log that cannot be written says so once; default the process's standard error.</param>
    public EngineLog(ILoggerFactory? factory, bool capture = false, TextWriter? standardError = null)
    {
        _standardError = standardError ?? Console.Error;
        _factory = factory ?? NullLoggerFactory.Instance;
        _logger = _factory.CreateLogger("FruitRails");
        _captured = capture ? [] : null;
    }

    /// <summary>Lines logged so far (a snapshot), when made with capture on (tests read them).</summary>
    public IReadOnlyList<string> Captured
    {
        get
        {
            if (_captured is null)
            {
                return [];
            }
            lock (_captureLock)
            {
                return [.. _captured];
            }
        }
    }

    public ILoggerFactory Factory => _factory;

    /// <summary>
    /// A log that writes to "logs/fruitrails-DATE.log" under <paramref name="dataFolder"/> (daily files and at
    /// 10 MB, 7 kept), and to the console when asked; debug lines only when <paramref name="verbose"/>. Writing happens
    /// on a background thread, so logging never waits for the disk; if the disk falls behind, lines are dropped rather
    /// than stalling a frame. Dispose flushes.
    /// </summary>
    public static EngineLog ToFile(string dataFolder, bool alsoConsole = false, bool verbose = false, TextWriter? standardError = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        LoggerConfiguration config = new LoggerConfiguration();
        config = verbose ? config.MinimumLevel.Debug() : config.MinimumLevel.Information();
        config = config
            .WriteTo.Async(a => a.File(Path.Combine(dataFolder, "logs", "fruitrails-.log"),
                outputTemplate: Template, formatProvider: CultureInfo.InvariantCulture,
                rollingInterval: RollingInterval.Day, retainedFileCountLimit: 7, fileSizeLimitBytes: 10 * 1024 * 1024,
                rollOnFileSizeLimit: true), blockWhenFull: false);
        if (alsoConsole)
        {
            config = config.WriteTo.Async(a => a.Console(outputTemplate: Template, formatProvider: CultureInfo.InvariantCulture), blockWhenFull: false);
        }
        return new EngineLog(new SerilogLoggerFactory(config.CreateLogger(), dispose: true), standardError: standardError);
    }

    /// <summary>Whether debug lines go anywhere: callers skip building messages nobody keeps.</summary>
    public bool IsDebugEnabled => IsEnabled(LogLevel.Debug);

    public bool IsEnabled(LogLevel level) => _captured is not null || _logger.IsEnabled(level);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (_captured is not null)
        {
            lock (_captureLock)
            {
                _captured.Add($"{level}: {message}");
            }
        }
        if (!_logger.IsEnabled(level))
        {
            return;
        }
#pragma warning disable CA1848 // messages are built by the caller; the log is not a hot path
        _logger.Log(level, "{Message}", message); // a constant template: braces in messages stay text
#pragma warning restore CA1848
    }

    /// <summary>
    /// Flushes and closes the file. A file that cannot take the last lines (a full disk, a folder gone) loses them
    /// with one line to standard error: the game still closes as usual, its saves are written elsewhere.
    /// </summary>
    public void Dispose()
    {
        try
        {
            _factory.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _standardError.WriteLine($"FruitRails: the log could not be written and its last lines were dropped ({ex.Message}).");
        }
    }
}
