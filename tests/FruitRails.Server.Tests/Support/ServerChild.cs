/*
 * Runs the server in a process of its own, so that a test can kill it without ending the test run.
 * StartAsync picks a port, launches the server's dll and polls its health address until it
 * succeeds, the process exits or a minute has passed. From then on PostAsync sends enciphered
 * requests to it, while both output streams are gathered in one queue. The caller owns the child
 * and disposes it, whether or not it was killed before.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;

namespace FruitRails.Server.Tests.Support;

/// <summary>The real server as a child process on a free loopback port, its console log kept line by line, for kill tests.</summary>
public sealed class ServerChild : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Output events arrive on other threads while a test may be reading, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly HttpClient _http;

    private ServerChild(Process process, int port)
    {
        _process = process;
        _http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(30) };
        // Both streams are read from the start: a redirected pipe that nobody drains fills up and
        // blocks the child.
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public IReadOnlyCollection<string> Lines => _lines;

    public int ProcessId => _process.Id;

    /// <summary>Starts the server built beside the tests with these settings and waits (boundedly) until it answers.</summary>
    public static async Task<ServerChild> StartAsync(IEnumerable<string> settings)
    {
        int port = FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FruitRails.Server.dll"));
        foreach (string argument in (string[])["--urls", "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture), .. settings])
        {
            start.ArgumentList.Add(argument);
        }
        var child = new ServerChild(Process.Start(start)!, port);
        var watch = Stopwatch.StartNew();
        // An early exit ends the wait at once instead of using up the minute.
        while (watch.Elapsed < TimeSpan.FromSeconds(60) && !child._process.HasExited)
        {
            // A refused connection just means that the server is not listening yet, so it is
            // swallowed and tried again after 50 ms.
            try
            {
                using HttpResponseMessage health = await child._http.GetAsync(new Uri("/healthz", UriKind.Relative));
                if (health.IsSuccessStatusCode)
                {
                    return child;
                }
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(50);
        }
        string log = string.Join('\n', child.Lines);
        child.Dispose();
        throw new InvalidOperationException("The server did not start:\n" + log);
    }

    /// <summary>
    /// A status other than 200 throws with the api, status and body, so callers get a parsed record
    /// or a readable failure.
    /// </summary>
    public async Task<TResp> PostAsync<TReq, TResp>(string api, TReq request, string? bearer)
        where TReq : class
        where TResp : class
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, ServerFunctions.ServletPath + "?api=" + api)
        {
            Content = new StringContent(ProtocolJson.ToRequestBody(request, ServerHarness.DefaultKey), new UTF8Encoding(false), "application/json"),
        };
        if (bearer is not null)
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        using HttpResponseMessage response = await _http.SendAsync(message);
        string json = await response.Content.ReadAsStringAsync();
        return response.StatusCode == HttpStatusCode.OK ? ProtocolJson.FromJson<TResp>(json) : throw new InvalidOperationException($"{api}: {response.StatusCode} {json}");
    }

    /// <summary>SIGKILL: no shutdown of any kind.</summary>
    public void Kill()
    {
        _process.Kill();
        // Returns once the process is gone, so whatever the test checks next happens after its
        // death.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        // A test may have killed the server already; then just the handles are left to release.
        if (!_process.HasExited)
        {
            Kill();
        }
        _process.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system choose a free port; disposing the listener on return releases it for
    /// the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void Keep(string? line)
    {
        // A null line marks the end of the stream, not an empty line of output.
        if (line is not null)
        {
            _lines.Enqueue(line);
        }
    }
}
