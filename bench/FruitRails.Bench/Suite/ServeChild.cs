using System.Diagnostics;
using System.Globalization;
using FruitRails.Bench.Server;
using FruitRails.Server.Hosting;
using FruitRails.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part serve PROVIDER CONNECTION [SETTING…]": one game server process at 127.0.0.1 on a free port. It prints its address
/// once it takes requests. On its standard input, "lookups PLAYERS" times the store's own leaderboard lookups in this
/// process (16 callers, 1.5 s) and "gc" answers its collection counts, pause time and bytes allocated; it stops when its standard input closes, or after ten minutes.
/// </summary>
public static class ServeChild
{
    public const string ListeningPrefix = "##listening ";
    public const string LookupsPrefix = "##lookups ";
    public const string GcPrefix = "##gc ";
    private static readonly TimeSpan s_lifetime = TimeSpan.FromMinutes(10);

    public static void Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task RunAsync(string[] args)
    {
        var watch = Stopwatch.StartNew();
        WebApplication app = ServerHost.Build(
        [
            "--urls=http://127.0.0.1:0",
            "--Storage:Provider=" + args[0],
            "--Storage:ConnectionString=" + args[1],
            // every client shares one loopback address: the limiter would measure itself
            "--RateLimit:PermitsPerSecond=100000000",
            "--RateLimit:Burst=100000000",
            // the load writes marker totals far above any played one
            "--Leaderboard:MaxTotal=9223372036854775807",
            "--Logging:LogLevel:Default=Warning",
            // the load parts seed and read the submitted board (a part that wants the verified one says so)
            "--Leaderboard:Mode=open",
            // more settings of the part that starts it (verification workers, the board's mode)
            .. args.Skip(2),
        ]);
        await app.StartAsync();
        try
        {
            string url = app.Urls.First(u => u.StartsWith("http://127.0.0.1", StringComparison.Ordinal));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ListeningPrefix}{url} {watch.Elapsed.TotalSeconds:F2} {Environment.ProcessId}"));
            Console.Out.Flush();
            IGameStore store = app.Services.GetRequiredService<IGameStore>();
            Task commands = Task.Run(async () =>
            {
                while (await Console.In.ReadLineAsync() is { } line)
                {
                    if (line == "gc")
                    {
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{GcPrefix}{GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} {GC.GetTotalPauseDuration().TotalMilliseconds} {GC.GetTotalAllocatedBytes()}"));
                        Console.Out.Flush();
                    }
                    else if (line.StartsWith("lookups ", StringComparison.Ordinal))
                    {
                        LoadResult result = await StoreLookupsAsync(store, int.Parse(line[8..], CultureInfo.InvariantCulture));
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{LookupsPrefix}{result.P50Ms} {result.P99Ms}"));
                        Console.Out.Flush();
                    }
                }
            });
            await Task.WhenAny(commands, Task.Delay(s_lifetime));
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>The store's leaderboard answer alone, from 16 concurrent callers.</summary>
    private static async Task<LoadResult> StoreLookupsAsync(IGameStore store, int players)
    {
        const int callers = 16;
        long deadline = Stopwatch.GetTimestamp() + (long)(1.5 * Stopwatch.Frequency);
        var latencies = new List<long>[callers];
        await Task.WhenAll(Enumerable.Range(0, callers).Select(caller => Task.Run(async () =>
        {
            var mine = new List<long>(200_000);
            latencies[caller] = mine;
            for (long n = caller; n < 2_000_000 && Stopwatch.GetTimestamp() < deadline; n += callers)
            {
                string id = BoardSeeder.SeedId((int)(n * 7919 % players));
                long t0 = Stopwatch.GetTimestamp();
                await store.GetLeaderboardAsync(id, 50, CancellationToken.None);
                mine.Add(Stopwatch.GetTimestamp() - t0);
            }
        })));
        return LoadResult.From("store lookup", [.. latencies.SelectMany(l => l)], 0, 1.5);
    }
}
