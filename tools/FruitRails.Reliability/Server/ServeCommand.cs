using Microsoft.AspNetCore.Builder;
using FruitRails.Server.Hosting;

namespace FruitRails.Reliability.Server;

/// <summary>The game server as a child process on a loopback port, with its SQLite store in a folder.</summary>
public static class ServeCommand
{
    public static async Task<int> RunAsync(string folder, int port, bool shippedLimits)
    {
        WebApplication app = ServerHost.Build(shippedLimits ? Arguments(folder, port)[..6] : Arguments(folder, port));
        await app.RunAsync().ConfigureAwait(false);
        return 0;
    }

    /// <summary>The first six arguments keep the shipped rate limits; the rest lift them for load runs.</summary>
    public static string[] Arguments(string folder, int port) =>
    [
        "--urls", $"http://127.0.0.1:{port}",
        "--Storage:Provider", "sqlite",
        "--Storage:DataFolder", folder,
        // the load comes from one address: the per-address limiter is not what this run measures
        "--RateLimit:PermitsPerSecond", "1000000",
        "--RateLimit:Burst", "1000000",
        "--Logging:LogLevel:Default", "None",
    ];
}
