using System.Numerics;
using FruitRails.Engine.Host;

namespace FruitRails.Engine.Hosting;

public sealed class HeadlessOptions
{
    /// <summary>Data folder to use (kept); null makes a temporary one removed on dispose.</summary>
    public string? DataFolder { get; init; }

    public string? StreamingAssetsFolder { get; init; }

    /// <summary>
    /// Nothing on disk: no data folder is made (a temporary path is named but never created, so a writer that still
    /// reaches for it fails) and the preferences live in memory.
    /// </summary>
    public bool InMemory { get; init; }

    public IHostBridge? Host { get; init; }

    public HttpMessageHandler? HttpHandler { get; init; }

    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    /// <summary>
    /// The log to use; null captures every line, debug included, for tests to read. A benchmark passes the game's own
    /// kind of log, so that it measures what the game does rather than the capture.
    /// </summary>
    public Logging.EngineLog? Log { get; init; }

    /// <summary>Fail fast: a throwing component throws out of the step (default on for tests).</summary>
    public bool ThrowOnComponentError { get; init; } = true;
}
