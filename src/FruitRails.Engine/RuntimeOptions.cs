using FruitRails.Engine.Audio;
using FruitRails.Engine.Host;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Storage;
using FruitRails.Engine.Time;

namespace FruitRails.Engine;

/// <summary>What a host chooses when it creates a <see cref="Runtime"/>; everything has a default.</summary>
public sealed class RuntimeOptions
{
    public IClock? Clock { get; init; }

    public AppFolders? Folders { get; init; }

    public EngineLog? Log { get; init; }

    public Preferences? Preferences { get; init; }

    public IAudioDevice? Audio { get; init; }

    public IHostBridge? Host { get; init; }

    /// <summary>Where a run of play takes its seed (a desktop host draws them from the system's entropy); null: a fixed sequence.</summary>
    public Func<ulong>? RunSeeds { get; init; }

    /// <summary>Handler under the HTTP client (tests route it in-process).</summary>
    public HttpMessageHandler? HttpHandler { get; init; }
}
