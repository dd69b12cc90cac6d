/*
 * Launches the server as a child, waits until it answers, and then reports its costs until it is
 * stopped. StartAsync passes a free port on the command line and polls the health address there
 * before handing the object out. The caller owns that object: Dispose ends the child, so costs
 * must be read before it.
 */
using System.Diagnostics;
using System.Globalization;
using FruitRails.Reliability.Kill;

namespace FruitRails.Reliability.Server;

/// <summary>The server as a child process on a loopback port, with what it costs in processor time and memory.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, int port)
    {
        _process = process;
        Address = new Uri($"http://127.0.0.1:{port}");
    }

    public Uri Address { get; }

    /// <param name="descriptorLimit">The child's "ulimit -n", when given.</param>
    /// <param name="extra">More server settings.</param>
    public static async Task<ServerProcess> StartAsync(string folder, bool shippedLimits, int? descriptorLimit = null, IEnumerable<string>? extra = null)
    {
        int port = FreePort.Next();
        List<string> arguments = ["serve", folder, port.ToString(CultureInfo.InvariantCulture), shippedLimits ? "shipped-limits" : "lifted-limits", .. extra ?? []];
        var server = new ServerProcess(ChildProcess.Start(arguments, redirectOutput: false, descriptorLimit), port);
        using var client = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(2) };
        var watch = Stopwatch.StartNew();
        // A refused connection or a slow answer is swallowed and retried after 25 ms, since the
        // child needs time to begin listening.
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                using HttpResponseMessage health = await client.GetAsync(new Uri("/healthz", UriKind.Relative)).ConfigureAwait(false);
                if (health.IsSuccessStatusCode)
                {
                    return server;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            // A child that has already exited will never answer, so this skips the rest of the 60
            // seconds.
            if (server._process.HasExited)
            {
                break;
            }
            await Task.Delay(25).ConfigureAwait(false);
        }
        // Kills a child that runs but never became healthy, so a failed start leaves no process
        // behind.
        server.Dispose();
        throw new InvalidOperationException("the server did not start");
    }

    /// <summary>Processor time the server has used so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>Resident memory now, in MiB.</summary>
    public double ResidentMiB
    {
        get
        {
            // Process caches its readings; without Refresh, repeated reads could return an old
            // figure. 104857600 bytes come out as 100.
            _process.Refresh();
            return _process.WorkingSet64 / (1024.0 * 1024.0);
        }
    }

    public bool HasExited => _process.HasExited;

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            // Kill returns before the process is gone; waiting ensures it has ended when Dispose
            // returns.
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
