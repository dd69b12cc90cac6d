/*
 * Measures how a server with few file descriptors treats honest clients while idle connections
 * pile up. RunAsync starts the server process, then runs a Flooder and two ReadAsync loops side by
 * side until one shared timer cancels them, and finally asks /healthz whether the server still
 * answers. The Flooder's slots update shared counters through Interlocked operations, and each
 * reading loop returns its own tally. Everything is gathered into a FloodReport.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using FruitRails.Protocol.Messages;
using FruitRails.Reliability.Server;

namespace FruitRails.Reliability.Flood;

/// <summary>
/// Floods a server process that runs under a lowered descriptor limit with idle connections (connect, send nothing)
/// from 127.0.0.2–9, up to a multiple of that limit, reconnecting whatever the server closes, while a keep-alive
/// client on 127.0.0.1 and a client that opens a new connection per request on 127.0.0.10 read the leaderboard.
/// </summary>
public static class FloodRun
{
    /// <summary>The server's settings before the flood limits: no connection cap, Kestrel's 30 s header and 130 s keep-alive time-outs.</summary>
    public static readonly string[] Unlimited =
    [
        "--Server:MaxConnections", "1000000", "--Server:MaxConnectionsPerAddress", "1000000",
        "--Server:RequestHeadersTimeout", "00:00:30", "--Server:KeepAliveTimeout", "00:02:10",
    ];

    /// <summary>
    /// When limited is false, the Unlimited settings are passed to lift the connection caps; when
    /// true, the server keeps the limits it ships with.
    /// </summary>
    public static async Task<FloodReport> RunAsync(string folder, int descriptorLimit, int multiple, TimeSpan duration, bool limited)
    {
        // An unset or empty variable adds no argument, so the log level is then left alone.
        string[] logging = Environment.GetEnvironmentVariable("FRUITRAILS_FLOOD_LOG") is { Length: > 0 } level ? ["--Logging:LogLevel:Default", level] : [];
        using ServerProcess server = await ServerProcess.StartAsync(folder, shippedLimits: true, descriptorLimit, [.. limited ? [] : Unlimited, .. logging]).ConfigureAwait(false);
        // One slot per connection: a limit of 256 and a multiple of 4 aim at 1024 idle
        // connections, more than the server has descriptors for.
        int flood = descriptorLimit * multiple;
        using var stop = new CancellationTokenSource(duration);
        var sockets = new Flooder(server.Address, flood);
        using var kept = new ProtocolClient(server.Address, TimeSpan.FromSeconds(5), IPAddress.Loopback);
        // Answered before the flood starts, so the keep-alive client can enter it with a
        // connection already open instead of competing for one.
        await kept.PostAsync(ServerFunctions.FUNC_LOAD_LEADERBOARRD, ProtocolClient.Leaderboard("kept"), null).ConfigureAwait(false);

        Task floodTask = sockets.RunAsync(stop.Token);
        Task<ClientTally> keptTask = ReadAsync(kept.Http, closeEach: false, TimeSpan.FromMilliseconds(100), stop.Token);
        // Its own source address keeps this client apart from the flood and from the keep-alive
        // client wherever the server counts connections per address.
        using var fresh = new HttpClient(new SocketsHttpHandler { ConnectCallback = From(IPAddress.Parse("127.0.0.10")) })
        {
            BaseAddress = server.Address,
            Timeout = TimeSpan.FromSeconds(5),
        };
        Task<ClientTally> freshTask = ReadAsync(fresh, closeEach: true, TimeSpan.FromMilliseconds(250), stop.Token);
        await Task.WhenAll(floodTask, keptTask, freshTask).ConfigureAwait(false);

        // The flood's sockets are closed by now; the pause gives the server a second to notice
        // before its health is asked.
        await Task.Delay(1000).ConfigureAwait(false);
        bool healthy = false;
        // A new client has to open a new connection, so this also shows whether the server accepts
        // again. Another status, a failed connect or a time-out leaves healthy false.
        using (var after = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(5) })
        {
            try
            {
                using HttpResponseMessage health = await after.GetAsync(new Uri("/healthz", UriKind.Relative)).ConfigureAwait(false);
                healthy = health.StatusCode == HttpStatusCode.OK;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
        }
        return new FloodReport(limited ? "with the connection limits" : "without them", descriptorLimit, flood, sockets.PeakOpen, sockets.Connects,
            sockets.ClosedByServer, sockets.ConnectFailures, keptTask.Result, freshTask.Result, !server.HasExited, healthy);
    }

    /// <summary>
    /// Sends one request at a time and waits the given interval after each. Requests ignore the
    /// stop token, so one still in flight at the end gets a real outcome instead of being counted
    /// as failed.
    /// </summary>
    private static async Task<ClientTally> ReadAsync(HttpClient client, bool closeEach, TimeSpan every, CancellationToken stop)
    {
        int served = 0, refused = 0, failed = 0;
        var times = new List<double>();
        byte[] body = System.Text.Encoding.UTF8.GetBytes(ProtocolJson.ToRequestBody(ProtocolClient.Leaderboard("honest"), ProtocolClient.DefaultKey));
        while (!stop.IsCancellationRequested)
        {
            var watch = Stopwatch.StartNew();
            try
            {
                using var message = new HttpRequestMessage(HttpMethod.Post, ServerFunctions.ServletPath + "?api=" + ServerFunctions.FUNC_LOAD_LEADERBOARRD)
                {
                    Content = new ByteArrayContent(body),
                };
                // True sends "Connection: close", so the next request must open a connection
                // again; false lets the handler reuse the one it has.
                message.Headers.ConnectionClose = closeEach;
                using HttpResponseMessage response = await client.SendAsync(message, CancellationToken.None).ConfigureAwait(false);
                _ = await response.Content.ReadAsStringAsync(CancellationToken.None).ConfigureAwait(false);
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    served++;
                }
                else
                {
                    refused++;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or SocketException)
            {
                failed++;
            }
            // Failed and refused requests are timed too, so a request that runs into the time-out
            // pulls the p99 up.
            times.Add(watch.Elapsed.TotalMilliseconds);
            try
            {
                await Task.Delay(every, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
        times.Sort();
        // Nearest-rank p99 of the sorted times: 250 samples give Ceiling(247.5) - 1 = index 247,
        // the 248th smallest. No samples give 0.
        return new ClientTally(served, refused, failed, times.Count == 0 ? 0 : times[(int)Math.Min(times.Count - 1, Math.Ceiling(times.Count * 0.99) - 1)]);
    }

    /// <summary>
    /// Builds a connect callback that binds to the given source address first; port 0 lets the
    /// system choose. The stream owns the socket once returned, so only a failed connect has to
    /// dispose it here.
    /// </summary>
    private static Func<SocketsHttpConnectionContext, CancellationToken, ValueTask<Stream>> From(IPAddress source) => async (context, cancellationToken) =>
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            socket.Bind(new IPEndPoint(source, 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancellationToken).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    };

    /// <summary>Holds up to <c>count</c> idle connections, each slot reconnecting when the server closes it.</summary>
    private sealed class Flooder(Uri server, int count)
    {
        private const int Sources = 8;
        private readonly IPEndPoint _target = new(IPAddress.Loopback, server.Port);
        private int _open;
        private int _peak;
        private long _connects;
        private long _closed;
        private long _failures;

        public int PeakOpen => Volatile.Read(ref _peak);

        public long Connects => Interlocked.Read(ref _connects);

        public long ClosedByServer => Interlocked.Read(ref _closed);

        public long ConnectFailures => Interlocked.Read(ref _failures);

        public Task RunAsync(CancellationToken stop) =>
            Task.WhenAll(Enumerable.Range(0, count).Select(slot => SlotAsync(IPAddress.Parse($"127.0.0.{2 + (slot % Sources)}"), stop)));

        private async Task SlotAsync(IPAddress source, CancellationToken stop)
        {
            var buffer = new byte[64];
            while (!stop.IsCancellationRequested)
            {
                using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(source, 0));
                    // Ends the connect on either the run's stop or its own 3 s limit. The catch
                    // tells them apart by looking at stop, so only a refusal or time-out during
                    // the run counts as a failure.
                    using var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
                    connectTimeout.CancelAfter(TimeSpan.FromSeconds(3));
                    await socket.ConnectAsync(_target, connectTimeout.Token).ConfigureAwait(false);
                    Interlocked.Increment(ref _connects);
                }
                catch (Exception e) when (e is SocketException or OperationCanceledException)
                {
                    if (!stop.IsCancellationRequested)
                    {
                        Interlocked.Increment(ref _failures);
                    }
                    await Pause(stop).ConfigureAwait(false);
                    continue;
                }
                int open = Interlocked.Increment(ref _open);
                int peak;
                // Lock-free maximum: retries while this slot's count is above the peak and another
                // slot changed the peak in between.
                while (open > (peak = Volatile.Read(ref _peak)) && Interlocked.CompareExchange(ref _peak, open, peak) != peak)
                {
                }
                try
                {
                    // idle: send nothing; a read ends when the server closes the connection
                    int read = await socket.ReceiveAsync(buffer, SocketFlags.None, stop).ConfigureAwait(false);
                    // The byte count is not looked at: an orderly close completes the read with
                    // zero bytes, and any completed read is counted as a close.
                    _ = read;
                    Interlocked.Increment(ref _closed);
                }
                catch (SocketException)
                {
                    // A connection reset surfaces as an exception instead of a finished read, and
                    // counts as closed by the server just the same.
                    Interlocked.Increment(ref _closed);
                }
                catch (OperationCanceledException)
                {
                }
                finally
                {
                    // Runs on each way out, cancellation included, so _open keeps matching the
                    // connections held.
                    Interlocked.Decrement(ref _open);
                }
                await Pause(stop).ConfigureAwait(false);
            }
        }

        /// <summary>
        /// Spaces out reconnects. Cancellation is swallowed so that the slot's loop sees stop
        /// itself and ends normally, rather than cancelling the combined task.
        /// </summary>
        private static async Task Pause(CancellationToken stop)
        {
            try
            {
                await Task.Delay(50, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }
}
