/*
 * Runs the store's migration as a hosted service, so the host awaits it during startup, and logs
 * the provider once it has succeeded.
 */
using FruitRails.Server.Configuration;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Storage;

/// <summary>Migrates the schema before the server takes requests.</summary>
public sealed partial class StoreStartup : IHostedService
{
    private readonly IGameStore _store;
    private readonly StorageOptions _options;
    private readonly ILogger<StoreStartup> _logger;

    public StoreStartup(IGameStore store, IOptions<StorageOptions> options, ILogger<StoreStartup> logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        _store = store;
        _options = options.Value;
        _logger = logger;
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        // A failed migration leaves StartAsync as an exception, so the ready message is not logged
        // and the host's startup fails.
        await _store.MigrateAsync(cancellationToken).ConfigureAwait(false);
        // The connection string may hold a password: only the provider is logged.
        LogReady(_options.Provider);
    }

    /// <summary>
    /// Nothing to stop: the work ends with StartAsync.
    /// </summary>
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    [LoggerMessage(Level = LogLevel.Information, Message = "Store ready: {Provider}")]
    private partial void LogReady(string provider);
}
