/*
 * Collects a server's log in memory, so that tests can search it while the server runs. The
 * provider hands out loggers that all write to its one queue.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace FruitRails.Server.Tests.Support;

/// <summary>Keeps every formatted log line (with exceptions and scope-free state) of a server.</summary>
public sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Server threads write while tests read; enumerating this queue works on a snapshot.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Keeps all levels, so no line is dropped here.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Adds the structured values by name, since the message template may not show each of
            // them.
            string values = state is IEnumerable<KeyValuePair<string, object?>> pairs
                ? string.Join(";", pairs.Select(p => p.Key + "=" + p.Value))
                : string.Empty;
            owner._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} [{values}] {exception}");
        }
    }
}
