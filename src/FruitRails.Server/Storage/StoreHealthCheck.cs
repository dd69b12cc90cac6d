using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace FruitRails.Server.Storage;

/// <summary>Healthy when the store answers a query.</summary>
public sealed class StoreHealthCheck : IHealthCheck
{
    private readonly IGameStore _store;

    public StoreHealthCheck(IGameStore store)
    {
        _store = store;
    }

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await _store.PingAsync(cancellationToken).ConfigureAwait(false);
            return HealthCheckResult.Healthy("The store answers.");
        }
        catch (StoreUnavailableException e)
        {
            return HealthCheckResult.Unhealthy("The store does not answer.", e);
        }
    }
}
