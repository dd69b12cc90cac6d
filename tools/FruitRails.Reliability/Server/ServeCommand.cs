using FruitRails.Server.Hosting;
using Microsoft.AspNetCore.Builder;

namespace FruitRails.Reliability.Server;

/// <summary>The game server as a child process on a loopback port, with its SQLite store in a folder.</summary>
public static class ServeCommand
{
    /// <param name="extra">More server settings ("--Server:MaxConnections", "100", …).</param>
    public static async Task<int> RunAsync(string folder, int port, bool shippedLimits, IEnumerable<string>? extra = null)
    {
        WebApplication app = ServerHost.Build([.. Arguments(folder, port, shippedLimits), .. extra ?? []]);
        await app.RunAsync().ConfigureAwait(false);
        return 0;
    }

    /// <param name="shippedLimits">Keep the shipped per-address rate limit; otherwise lift it, for load from one address.</param>
    public static string[] Arguments(string folder, int port, bool shippedLimits) =>
    [
        "--urls", $"http://127.0.0.1:{port}",
        "--Storage:Provider", "sqlite",
        "--Storage:DataFolder", folder,
        "--Logging:LogLevel:Default", "None",
        // the board the harnesses check is the submitted one (the replay harness asks for the verified one itself)
        "--Leaderboard:Mode", "open",
        .. shippedLimits
            ? Array.Empty<string>()
            : ["--RateLimit:PermitsPerSecond", "1000000", "--RateLimit:Burst", "1000000", "--Limits:ClaimsPerAddress", "1000000", "--Limits:SnapshotWritesPerId", "1000000"],
    ];
}
