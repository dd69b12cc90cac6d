/*
 * Runs the game server as a child process for tests and questions it over HTTP. Start launches the
 * process and polls it until a request succeeds; only then does the caller get an instance to
 * query. The queries all go through Post, which encrypts the request's JSON, sends it to an
 * address built from the port, and reads the reply as plain JSON. Meanwhile both output streams of
 * the child are gathered into one locked buffer. The caller supplies the port and data folder and
 * must dispose the instance to end the process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using FruitRails.Desktop.Host;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>The real game server as its own process on a free loopback port with a store of its own, stopped on dispose.</summary>
internal sealed class GameServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private GameServerProcess(int port, string dataDir)
    {
        // Set first, because Authority is computed from Port and goes into the arguments below.
        Port = port;
        string program = LocalGameServer.FindProgram() ?? throw new InvalidOperationException("no game server beside the tests");
        // A .dll cannot be started by itself, so it becomes the first argument of the dotnet host;
        // the options added below then follow it. Any other program is started directly.
        var info = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { program } }
            : new ProcessStartInfo(program);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(Authority);
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.WorkingDirectory = Path.GetDirectoryName(program)!;
        info.Environment["FRUITRAILS_DATA_DIR"] = dataDir;
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        // Both pipes are drained from the start, since a child that fills an unread pipe blocks on
        // its next write.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Port { get; }

    public string Authority => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The servlet address the game is given with --server.</summary>
    public string Url => Authority + ServerFunctions.ServletPath;

    /// <summary>What the server wrote (its warnings name every refused token check).</summary>
    public string Output
    {
        get
        {
            // The output handlers append on other threads, and StringBuilder is not thread-safe.
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>A free loopback port that nothing listens on (yet).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system pick a free port; leaving the method releases it for the server
        // to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Starts the server on <paramref name="port"/> and waits until it answers.</summary>
    public static GameServerProcess Start(int port, string dataDir)
    {
        var server = new GameServerProcess(port, dataDir);
        var clock = Stopwatch.StartNew();
        // The limit is checked only between attempts: one begun at 29.9 s may run into its 2 s
        // request time-out and end near 32 s.
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (server.Answers())
            {
                return server;
            }
            // The condition is never true, so this waits out the full 100 ms.
            SpinWait.SpinUntil(() => false, 100);
        }
        // The caller never receives this instance, so the process has to be ended here.
        server.Dispose();
        throw new InvalidOperationException("the game server did not answer within 30 s");
    }

    /// <summary>The total the leaderboard holds for the id (0 when none).</summary>
    public long LeaderboardTotal(string id) =>
        Post<LeaderBoardReq, LeaderBoardResp>(ServerFunctions.FUNC_LOAD_LEADERBOARRD, new LeaderBoardReq { funcName = ServerFunctions.FUNC_LOAD_LEADERBOARRD, id = id }, null)?.totalScore ?? 0;

    /// <summary>The id's snapshot as a profile (null when the server holds none or refuses the token).</summary>
    public Game.Account.UserInfoConfig? Snapshot(string id, string token) =>
        Post<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, new LoadSnapshotReq { funcName = ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, id = id, loginToken = token }, token) is { errCode: 0, snapShot.Length: > 0 } answer
            ? Game.Account.ProfileText.Decode(answer.snapShot, "snapshot")
            : null;

    /// <summary>Claims the id with a token of the test's own (so the game's key is not the one the server holds).</summary>
    public void ClaimForSomeoneElse(string id) =>
        Post<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, new LoginInfoReq { funcName = ServerFunctions.FUNC_LOGIN, id = id, name = "Other", loginMode = 7, loginToken = "", createTime = -1 }, null);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Kill only requests the end; waiting ensures the server is gone before Dispose
            // returns.
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    /// <summary>
    /// A refused connection or a time-out counts as not ready yet, as does a non-success status;
    /// other exceptions pass through to the caller of Start.
    /// </summary>
    private bool Answers()
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            using HttpResponseMessage answer = client.GetAsync(ServerFunctions.AddressFor(Url, ServerFunctions.FUNC_NETWORK_TEST)).GetAwaiter().GetResult();
            return answer.IsSuccessStatusCode;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    private TResp? Post<TReq, TResp>(string api, TReq request, string? bearer)
        where TReq : class
        where TResp : class
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var message = new HttpRequestMessage(HttpMethod.Post, ServerFunctions.AddressFor(Url, api))
        {
            Content = new StringContent(EncryptionHelper.Encrypt(ProtocolJson.ToJson(request)), new UTF8Encoding(false), "application/json"),
        };
        if (bearer is not null)
        {
            message.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
        }
        using HttpResponseMessage response = client.SendAsync(message).GetAwaiter().GetResult();
        string json = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // The status code is not consulted: a body that does not open with a brace, such as an
        // empty one, gives null, which LeaderboardTotal turns into 0.
        return json.StartsWith('{') ? ProtocolJson.FromJson<TResp>(json) : null;
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream, not output.
        if (line is not null)
        {
            lock (_output)
            {
                _output.AppendLine(line);
            }
        }
    }
}
