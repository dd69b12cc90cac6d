/*
 * Probes the store in two steps, a ping and then a size lookup through the limits, and turns the
 * outcome into a health result.
 */
using FruitRails.Server.Limits;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace FruitRails.Server.Storage;

/// <summary>Healthy when the store answers a query; reports the store's size and the size from which new claims are refused.</summary>
public sealed class StoreHealthCheck : IHealthCheck
{
    private readonly IGameStore _store;
    private readonly StoreLimits _limits;

    public StoreHealthCheck(IGameStore store, StoreLimits limits)
    {
        _store = store;
        _limits = limits;
    }

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await _store.PingAsync(cancellationToken).ConfigureAwait(false);
            long size = await _limits.SizeBytesAsync(cancellationToken).ConfigureAwait(false);
            // The size and its limit travel as data only: a store above the limit still reports
            // healthy.
            var data = new Dictionary<string, object> { ["storeBytes"] = size, ["maxStoreBytes"] = _limits.MaxStoreBytes };
            return HealthCheckResult.Healthy("The store answers.", data);
        }
        catch (StoreUnavailableException e)
        {
            // Only StoreUnavailableException becomes an unhealthy result here; other exceptions,
            // cancellation included, leave the method.
            return HealthCheckResult.Unhealthy("The store does not answer.", e);
        }
    }
}
