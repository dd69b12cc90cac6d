using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace FruitRails.Server.Verification;

/// <summary>
/// Whether replays are verified at once: "verifierReady" 1, or 0 while the verifier process starts and warms up
/// (requests are served and replays queue meanwhile, so the server stays healthy).
/// </summary>
public sealed class VerifierHealthCheck(IReplayChecker checker) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        bool ready = checker.IsReady;
        var data = new Dictionary<string, object> { ["verifierReady"] = ready ? 1L : 0L };
        return Task.FromResult(HealthCheckResult.Healthy(ready ? "Replays are verified at once." : "The replay verifier is starting.", data));
    }
}
