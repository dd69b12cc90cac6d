using System.Diagnostics;
using System.Globalization;
using System.Threading.Channels;

namespace FruitRails.Bench.Suite;

/// <summary>A game server in a process of its own (<see cref="ServeChild"/>), with the server GC it ships with.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly Channel<string> _answers = Channel.CreateUnbounded<string>();
    private readonly Task _reading;

    private ServerProcess(Process process, string label)
    {
        _process = process;
        _reading = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                if (line.StartsWith("##", StringComparison.Ordinal))
                {
                    await _answers.Writer.WriteAsync(line);
                }
                else
                {
                    Console.WriteLine($"{label}: server: {line}");
                }
            }
            _answers.Writer.TryComplete();
        });
    }

    public Uri Address { get; private set; } = null!;

    public int ProcessId => _process.Id;

    /// <summary>Seconds from the process start to taking requests (the board loaded).</summary>
    public double StartSeconds { get; private set; }

    public static async Task<ServerProcess> StartAsync(string provider, string connectionString, string label, params string[] settings)
    {
        var server = new ServerProcess(Process.Start(SelfProcess.StartInfo(["part", "serve", provider, connectionString, .. settings], serverGc: true))!, label);
        string line = await server.NextAsync(ServeChild.ListeningPrefix);
        string[] parts = line.Split(' ');
        server.Address = new Uri(parts[0]);
        server.StartSeconds = double.Parse(parts[1], CultureInfo.InvariantCulture);
        return server;
    }

    /// <summary>
    /// Waits (at most two minutes) until the server's health says replays are verified at once (its verifier process
    /// started and warmed up); the seconds that took from its taking requests.
    /// </summary>
    public async Task<double> WaitVerifierReadyAsync()
    {
        using var http = new HttpClient { BaseAddress = Address };
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < TimeSpan.FromMinutes(2))
        {
            using var health = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(new Uri("/healthz", UriKind.Relative)));
            if (!health.RootElement.TryGetProperty("verifierReady", out var ready) || ready.GetInt32() == 1)
            {
                return Stopwatch.GetElapsedTime(start).TotalSeconds;
            }
            await Task.Delay(20);
        }
        throw new TimeoutException("the server's replay verifier did not warm up in two minutes");
    }

    /// <summary>The processes the server started (its verifier process, when it verifies in one).</summary>
    public IReadOnlyList<int> ChildProcessIds() =>
        [.. Directory.GetDirectories($"/proc/{ProcessId}/task").SelectMany(task => File.Exists(Path.Combine(task, "children"))
            ? File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => int.Parse(c, CultureInfo.InvariantCulture))
            : [])];

    /// <summary>Median and 99th percentile (ms) of the store's own lookups inside the server process.</summary>
    public async Task<(double P50, double P99)> LookupsAsync(int players)
    {
        await _process.StandardInput.WriteLineAsync("lookups " + players.ToString(CultureInfo.InvariantCulture));
        await _process.StandardInput.FlushAsync();
        string[] parts = (await NextAsync(ServeChild.LookupsPrefix)).Split(' ');
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Gen-0/1/2 collections, milliseconds paused and bytes allocated so far in the server process.</summary>
    public async Task<GcCounts> GcAsync()
    {
        await _process.StandardInput.WriteLineAsync("gc");
        await _process.StandardInput.FlushAsync();
        double[] v = [.. (await NextAsync(ServeChild.GcPrefix)).Split(' ').Select(p => double.Parse(p, CultureInfo.InvariantCulture))];
        return new GcCounts((int)v[0], (int)v[1], (int)v[2], v[3], (long)v[4]);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            _process.StandardInput.Close();
        }
        catch (IOException)
        {
        }
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
        }
        await _reading;
        _process.Dispose();
    }

    private async Task<string> NextAsync(string prefix)
    {
        await foreach (string line in _answers.Reader.ReadAllAsync())
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return line[prefix.Length..];
            }
        }
        throw new InvalidOperationException("the server process ended before it answered " + prefix.Trim());
    }

    /// <summary>A reading of the server process's collector.</summary>
    public sealed record GcCounts(int Gen0, int Gen1, int Gen2, double PausedMs, long Allocated)
    {
        public string Since(GcCounts before, int requests) => string.Create(CultureInfo.InvariantCulture,
            $"server GCs {Gen0 - before.Gen0}/{Gen1 - before.Gen1}/{Gen2 - before.Gen2}, paused {PausedMs - before.PausedMs:F0} ms, {(Allocated - before.Allocated) / (double)Math.Max(1, requests) / 1024:F1} KiB per request");
    }
}
