using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace FruitRails.Server.Verification;

/// <summary>
/// Whether replays are verified at once: "verifierReady" 1, or 0 while the verifier process starts and warms up
/// (degraded then: requests are served, replays queue).
/// </summary>
public sealed class VerifierHealthCheck(IReplayChecker checker) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        bool ready = checker.IsReady;
        var data = new Dictionary<string, object> { ["verifierReady"] = ready ? 1L : 0L };
        return Task.FromResult(ready
            ? HealthCheckResult.Healthy("Replays are verified at once.", data)
            : HealthCheckResult.Degraded("The replay verifier is starting.", data: data));
    }
}
