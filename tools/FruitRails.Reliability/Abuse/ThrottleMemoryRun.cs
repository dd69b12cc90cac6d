using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using FruitRails.Protocol.Messages;
using FruitRails.Reliability.Server;

namespace FruitRails.Reliability.Abuse;

/// <summary>
/// One failed token check from each of many loopback addresses (127.10.x.y) against a server process with the
/// shipped limits: what the failure throttle costs in memory, and whether the owner of the id is still served.
/// </summary>
public static class ThrottleMemoryRun
{
    public static async Task<string> RunAsync(string folder, int addresses)
    {
        using ServerProcess server = await ServerProcess.StartAsync(folder, shippedLimits: true).ConfigureAwait(false);
        using var owner = new ProtocolClient(server.Address, TimeSpan.FromSeconds(10));
        const string id = "throttle-owner";
        string token = await owner.ClaimAsync(id, "Owner").ConfigureAwait(false) ?? throw new InvalidOperationException("claim failed");
        await Task.Delay(2000).ConfigureAwait(false);
        double before = server.ResidentMiB;

        var answers = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, 32).Select(async _ =>
        {
            for (int i = Interlocked.Increment(ref next); i < addresses; i = Interlocked.Increment(ref next))
            {
                var source = new IPAddress([127, 10, (byte)(i / 250), (byte)(1 + (i % 250))]);
                // an id of its own for each address, so the throttle keeps a key for every address and every id
                byte[] request = Request(server.Address, ProtocolJson.ToRequestBody(
                    ProtocolClient.Submit(id + "-" + i.ToString(CultureInfo.InvariantCulture), "wrong-token-0123456789ab", 1), ProtocolClient.DefaultKey));
                string status = await SendAsync(source, server.Address.Port, request).ConfigureAwait(false);
                answers.AddOrUpdate(status, 1, (_, n) => n + 1);
            }
        })).ConfigureAwait(false);
        double after = server.ResidentMiB;
        ProtocolClient.Reply served = await owner.PostAsync(ServerFunctions.FUNC_SUBMIT_SCORE, ProtocolClient.Submit(id, token, 5), token).ConfigureAwait(false);
        string counts = string.Join(", ", answers.OrderByDescending(p => p.Value).Select(p => $"{p.Value} × {p.Key}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"failed checks from {addresses} addresses: {counts}; server resident memory {before:0} → {after:0} MiB; the owner afterwards: {(int)served.Status}/{served.ErrCode}");
    }

    private static byte[] Request(Uri server, string body) => Encoding.ASCII.GetBytes(
        $"POST {ServerFunctions.ServletPath}?api={ServerFunctions.FUNC_SUBMIT_SCORE} HTTP/1.1\r\nHost: {server.Authority}\r\n"
        + $"Authorization: Bearer wrong-token-0123456789ab\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}");

    /// <summary>The answer's status code, or the socket error when none came.</summary>
    private static async Task<string> SendAsync(IPAddress source, int port, byte[] request)
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(source, 0));
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port)).ConfigureAwait(false);
            await socket.SendAsync(request).ConfigureAwait(false);
            var buffer = new byte[512];
            int read = await socket.ReceiveAsync(buffer).ConfigureAwait(false);
            string head = Encoding.ASCII.GetString(buffer, 0, read);
            return head.Length >= 12 ? head[9..12] : "no answer";
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode.ToString();
        }
    }
}
