/*
 * Answers HTTP posts on a loopback port so that a window test can open the boards without the real
 * game server. The constructor starts the listener and one background loop, which takes requests
 * one after another and notes the type and date of leaderboard requests in Asked. The loop adds to
 * that list on its own task, so a test must lock the same list while reading it. Dispose ends the
 * loop and waits for it.
 */
using System.Net;
using System.Text;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;

namespace FruitRails.Desktop.Tests.Endless;

/// <summary>
/// A loopback stand-in for the game server's boards: a leaderboard request is answered with three rows named after
/// the board type it asks for; anything else with errCode 0. Stops with the test.
/// </summary>
internal sealed class BoardStubServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;

    public BoardStubServer()
    {
        Port = Support.GameServerProcess.FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        // The listener is already started here, so a client can connect as soon as the constructor
        // returns.
        _serving = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}{ServerFunctions.ServletPath}";

    public List<(int Type, string Date)> Asked { get; } = [];

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // GetContextAsync takes no token; WaitAsync lets the cancel in Dispose end a wait
                // for a request that never comes.
                context = await _listener.GetContextAsync().WaitAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            // Stays the answer for an empty body, another funcName or a body that fails to decode.
            string answer = "{\"errCode\":0,\"msg\":\"ok\"}";
            try
            {
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                string body = await reader.ReadToEndAsync().ConfigureAwait(false);
                if (body.Length > 0 && ProtocolJson.FromJson<LeaderBoardReq>(EncryptionHelper.Decrypt(body)) is { funcName: ServerFunctions.FUNC_LOAD_LEADERBOARRD } req)
                {
                    lock (Asked)
                    {
                        Asked.Add((req.type, req.date ?? ""));
                    }
                    string board = req.type switch { 1 => "Endless", 2 => "Daily", _ => "Levels" };
                    // rankingDetail is itself JSON text inside the JSON answer. Scores fall by row
                    // and differ by board: type 1 gives 6000, 4000 and 2000, type 0 gives 3000,
                    // 2000 and 1000.
                    answer = ProtocolJson.ToJson(new LeaderBoardResp
                    {
                        errCode = 0,
                        msg = "ok",
                        totalScore = 1234,
                        ranking = 2,
                        rankingDetail = ProtocolJson.ToJson(new RankList
                        {
                            rankList = [.. Enumerable.Range(1, 3).Select(i => new RankItem { name = $"{board} player {i}", totalScore = (4 - i) * 1000 * (req.type + 1) })],
                        }),
                    });
                }
            }
            catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or System.Security.Cryptography.CryptographicException or ArgumentException)
            {
                // not a request of ours to read: the plain answer
            }
            byte[] bytes = Encoding.UTF8.GetBytes(answer);
            context.Response.StatusCode = 200;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        try
        {
            // The wait is bounded, so a stuck request cannot hang the test run.
            _serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // the loop ends by cancellation
        }
        _stop.Dispose();
    }
}
