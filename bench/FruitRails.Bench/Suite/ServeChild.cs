using System.Diagnostics;
using System.Globalization;
using FruitRails.Server.Hosting;
using Microsoft.AspNetCore.Builder;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part serve CONNECTION": one game server process on PostgreSQL at 127.0.0.1 on a free port, for the cluster part.
/// It prints its address once it takes requests, and stops when its standard input closes or after ten minutes.
/// </summary>
public static class ServeChild
{
    public const string ListeningPrefix = "##listening ";
    private static readonly TimeSpan s_lifetime = TimeSpan.FromMinutes(10);

    public static void Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task RunAsync(string[] args)
    {
        var watch = Stopwatch.StartNew();
        WebApplication app = ServerHost.Build(
        [
            "--urls=http://127.0.0.1:0",
            "--Storage:Provider=postgres",
            "--Storage:ConnectionString=" + args[0],
            "--RateLimit:PermitsPerSecond=100000000",
            "--RateLimit:Burst=100000000",
            "--Logging:LogLevel:Default=Warning",
        ]);
        await app.StartAsync();
        try
        {
            string url = app.Urls.First(u => u.StartsWith("http://127.0.0.1", StringComparison.Ordinal));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ListeningPrefix}{url} {watch.Elapsed.TotalSeconds:F2} {Environment.ProcessId}"));
            Console.Out.Flush();
            Task stdinClosed = Task.Run(() =>
            {
                while (Console.In.ReadLine() is not null)
                {
                }
            });
            await Task.WhenAny(stdinClosed, Task.Delay(s_lifetime));
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }
}
