/*
 * Runs HqNetworkTool's requests against canned answers, a silent port and the shared GameServer,
 * and checks the outcome from outside. Results are read from the listener's callbacks, the game's
 * log and the requests recorded by Wire. Routines only start when handed to StartRoutine, so each
 * test waits with Settled or Synced before it asserts.
 */
using System.Net;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Play;
using FruitRails.Game.Tests.Account;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Game.Tests.Net;

/// <summary>The POST routine's result handling, its time-out, and where the login token goes.</summary>
public class TransportTests(GameServer server) : IClassFixture<GameServer>
{
    /// <summary>
    /// 201 and 204 are successes in HTTP, yet here they end as error -200 like a 401. The body
    /// reports errCode 0 in every row, so the status alone decides.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "finished ")]
    [InlineData(HttpStatusCode.Created, "error -200")]
    [InlineData(HttpStatusCode.NoContent, "error -200")]
    [InlineData(HttpStatusCode.Unauthorized, "error -200")]
    public void Only_a_200_answer_reaches_the_success_handler(HttpStatusCode status, string told)
    {
        using var game = new AccountHost(server);
        string api = ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT;
        game.Wire!.Answer(api, status, """{"errCode":0,"msg":"ok"}""");
        var listener = new Listener();
        HqNetworkTool tool = HqNetworkTool.Instance;

        tool.StartRoutine(tool.PostRequest(HqNetworkTool.OperationFlag.POST_LOAD_SNAPSHOT, tool.FunctionUrl(api), "body", listener));
        game.Settled();

        Assert.Equal([told], listener.Told);
        string handler = status == HttpStatusCode.OK ? "handlePostSuccess" : "handlePostFail";
        Assert.Contains(game.Log, l => l.EndsWith(handler + ", operationFlag is: POST_LOAD_SNAPSHOT", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_never_answers_times_out_and_the_login_still_reaches_the_selection_scene()
    {
        using var silent = new SilentServer();
        // The short limit of 300 ms keeps the test quick, since the request can end only by timing
        // out.
        var settings = ServerSettings.Create($"http://127.0.0.1:{silent.Port}/pellmark/PellmarkServlet", requestTimeout: TimeSpan.FromMilliseconds(300));
        // The cast tells the compiler which constructor the null is meant for.
        using var game = new AccountHost((HttpMessageHandler?)null, settings);

        game.Manager.setRandomUserInfo();
        game.Synced();

        Assert.Contains(game.Log, l => l.EndsWith("post Fail, error is:  Request timeout", StringComparison.Ordinal));
        Assert.Contains(game.Log, l => l.EndsWith("onLoadSnapshotError, error is: -200", StringComparison.Ordinal));
    }

    [Fact]
    public void The_login_token_goes_to_the_game_server_only()
    {
        // The reachability page has a path of its own, so its request can be told apart from the
        // one to the game's API.
        var settings = ServerSettings.Create(GameServer.BaseUrl, "http://127.0.0.1/elsewhere/page");
        using var game = new AccountHost(server, settings);
        game.LoginAsGuest().Settled();

        HqNetworkTool.Instance.isNetworkPermitted(null);
        HqNetworkTool.Instance.StartRoutine(game.Manager.networkTest());
        game.Settled();

        Wire.Sent[] gets = [.. game.Wire!.Requests.Where(r => r.Method == "GET")];
        // Single also fails if the request is missing or was sent twice, so both GETs are known to
        // have gone out once.
        Assert.Null(gets.Single(r => r.Url.EndsWith("/elsewhere/page", StringComparison.Ordinal)).Authorization);
        Assert.Equal("Bearer " + game.Token, gets.Single(r => r.Api == ServerFunctions.FUNC_NETWORK_TEST).Authorization);
    }

    /// <summary>
    /// The prefix records which callback fired, and comparing the whole list shows that no second
    /// one followed.
    /// </summary>
    private sealed class Listener : networkListener
    {
        public List<string> Told { get; } = [];

        public void onLoadSnapshotFinished(string snapshot) => Told.Add("finished " + snapshot);

        public void onLoadSnapshotError(int error) => Told.Add("error " + error);
    }
}
