using System.Net;
using System.Net.Http.Headers;
using System.Text;
using FruitRails.Game.Account;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.Logging;

namespace FruitRails.Game.Tests.Net;

/// <summary>
/// The real game server in-process on a SQLite file in a temporary folder. The game reaches it through
/// <see cref="Wire"/>s over the test server's handler; tests reach it directly with the protocol helpers here.
/// </summary>
public sealed class GameServer : WebApplicationFactory<Program>
{
    /// <summary>The servlet address the game is configured with (a loopback address: any host reaches the test server).</summary>
    public const string BaseUrl = "http://127.0.0.1" + ServerFunctions.ServletPath;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-account-" + Guid.NewGuid().ToString("N"));

    /// <summary>A new wire to this server: records what the game sends and can answer in the server's place.</summary>
    public Wire NewWire() => new(Server.CreateHandler());

    /// <summary>Claims an id as a first login does and returns its token.</summary>
    public string Claim(string id)
    {
        LoginInfoResp resp = Post<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN,
            new LoginInfoReq { funcName = ServerFunctions.FUNC_LOGIN, id = id, name = "Other", loginMode = 7, loginToken = "", createTime = -1 }, null).Record!;
        return resp.loginToken!;
    }

    public void Upload(string id, string token, UserInfoConfig profile) =>
        Expect(Post<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT,
            new UploadSnapshotReq { funcName = ServerFunctions.FUNC_UPLOAD_SNAPSHOT, id = id, snapShot = ProfileText.Encode(profile), loginMode = 7, loginToken = token }, token).Status);

    /// <summary>The id's snapshot deciphered, or null when the server holds none.</summary>
    public UserInfoConfig? Download(string id, string token)
    {
        var answer = Post<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT,
            new LoadSnapshotReq { funcName = ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, id = id, loginToken = token }, token);
        Expect(answer.Status);
        return string.IsNullOrEmpty(answer.Record?.snapShot) ? null : ProfileText.Decode(answer.Record.snapShot, "snapshot");
    }

    public void Submit(string id, string token, string name, long total) =>
        Expect(Post<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE,
            new SubmitScoreReq { funcName = ServerFunctions.FUNC_SUBMIT_SCORE, id = id, name = name, loginToken = token, totalScore = total, loginMode = 7 }, token).Status);

    public LeaderBoardResp Leaderboard(string id) =>
        Post<LeaderBoardReq, LeaderBoardResp>(ServerFunctions.FUNC_LOAD_LEADERBOARRD,
            new LeaderBoardReq { funcName = ServerFunctions.FUNC_LOAD_LEADERBOARRD, id = id }, null).Record!;

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        Directory.CreateDirectory(_folder);
        builder.UseSetting("Storage:Provider", "sqlite");
        builder.UseSetting("Storage:ConnectionString", $"Data Source={Path.Combine(_folder, "game.db")};Pooling=False");
        builder.UseSetting("Storage:DataFolder", _folder);
        // the headless game uploads within milliseconds of the last upload, which a player never does
        builder.UseSetting("Limits:SnapshotWritesPerId", "1000");
        // the board as submitted totals make it: these tests play fixture levels, which no replay of the shipped data proves
        builder.UseSetting("Leaderboard:Mode", "open");
        builder.ConfigureLogging(logging => logging.ClearProviders());
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private (HttpStatusCode Status, TResp? Record) Post<TReq, TResp>(string api, TReq request, string? bearer)
        where TReq : class
        where TResp : class
    {
        using HttpClient client = CreateClient();
        using var message = new HttpRequestMessage(HttpMethod.Post, ServerFunctions.ServletPath + "?api=" + api)
        {
            Content = new StringContent(EncryptionHelper.Encrypt(ProtocolJson.ToJson(request)), new UTF8Encoding(false), "application/json"),
        };
        if (bearer is not null)
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        using HttpResponseMessage response = client.SendAsync(message).GetAwaiter().GetResult();
        string json = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        return (response.StatusCode, json.StartsWith('{') ? ProtocolJson.FromJson<TResp>(json) : null);
    }

    private static void Expect(HttpStatusCode status)
    {
        if (status != HttpStatusCode.OK)
        {
            throw new InvalidOperationException("The server answered " + status);
        }
    }
}
