/*
 * Checks the blocking POST of HqNetworkTool and how the fetch-address answer is read. One
 * GameServer is shared by the tests of this class, while each test builds its own AccountHost,
 * whose wire records requests and can answer or refuse in the server's place. Blocking runs the
 * call on a pool thread while the test's thread steps the game, since the tool refuses to block
 * the main thread.
 */
using System.Net;
using FruitRails.Game.Net;
using FruitRails.Game.Tests.Account;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Game.Tests.Net;

/// <summary>The blocking POST and the fetch-address answer: off the main thread only, the address or nothing.</summary>
public class BlockingPostTests(GameServer server) : IClassFixture<GameServer>
{
    private static readonly string FetchBody = ProtocolJson.ToRequestBody(new FetchUrlReq { funcName = ServerFunctions.FUNC_FETCH_URL, id = "ann", countryCode = "US" });

    [Fact]
    public void On_the_main_thread_it_refuses_before_sending_anything()
    {
        using var game = new AccountHost(server);
        HqNetworkTool tool = HqNetworkTool.Instance;

        var error = Assert.Throws<InvalidOperationException>(() =>
            tool.PostRequestSync(HqNetworkTool.OperationFlag.POST_FETCH_URL, tool.FunctionUrl(ServerFunctions.FUNC_FETCH_URL), FetchBody, null));

        Assert.Contains("main thread", error.Message, StringComparison.Ordinal);
        // The condition is never true, so this simply runs the game for 0.3 s. A request sent late
        // would reach the wire in that time and fail the check below.
        game.Until(() => false, seconds: 0.3);
        Assert.Empty(game.Wire!.Requests);
    }

    /// <summary>
    /// The canned answer holds the same address in each row, so the null results come from the
    /// status or the flag and not from a missing url. Only a successful answer to the fetch flag
    /// yields the address.
    /// </summary>
    [Theory]
    [InlineData(HqNetworkTool.OperationFlag.POST_FETCH_URL, HttpStatusCode.OK, "https://cdn.example/levels")]
    [InlineData(HqNetworkTool.OperationFlag.POST_FETCH_URL, HttpStatusCode.InternalServerError, null)]
    [InlineData(HqNetworkTool.OperationFlag.POST_REPORT_DATA, HttpStatusCode.OK, null)]
    public async Task Off_the_main_thread_it_returns_the_fetched_address_or_nothing(HqNetworkTool.OperationFlag flag, HttpStatusCode status, string? expected)
    {
        using var game = new AccountHost(server);
        game.Wire!.Answer(ServerFunctions.FUNC_FETCH_URL, status, """{"errCode":0,"msg":"ok","url":"https://cdn.example/levels"}""");

        string? url = await Blocking(game, flag, FetchBody);

        Assert.Equal(expected, url);
        // Single also shows that exactly one request went out, even in the rows that return null.
        Assert.Equal("application/json", game.Wire.To(ServerFunctions.FUNC_FETCH_URL).Single().ContentType);
    }

    [Fact]
    public async Task The_real_server_answers_the_fetch_and_a_refused_connection_gives_nothing()
    {
        using var game = new AccountHost(server);

        // the test server has no address configured: an empty one, not nothing
        Assert.Equal("", await Blocking(game, HqNetworkTool.OperationFlag.POST_FETCH_URL, FetchBody));
        // From here the wire refuses this function, so the same call that gave an empty string now
        // gives null. Callers can tell "no address configured" from "no answer".
        game.Wire!.Refuse(ServerFunctions.FUNC_FETCH_URL);
        Assert.Null(await Blocking(game, HqNetworkTool.OperationFlag.POST_FETCH_URL, FetchBody));
        Assert.Contains(game.Log, l => l.Contains("post Fail, error is:  ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_fetch_answer_through_the_post_routine_is_logged_with_its_address()
    {
        using var game = new AccountHost(server);
        game.Wire!.Answer(ServerFunctions.FUNC_FETCH_URL, HttpStatusCode.OK, """{"errCode":0,"url":"https://cdn.example/x"}""");
        HqNetworkTool tool = HqNetworkTool.Instance;

        // The routine hands back no address, so the log line is what shows that the answer was
        // read.
        tool.StartRoutine(tool.PostRequest(HqNetworkTool.OperationFlag.POST_FETCH_URL, tool.FunctionUrl(ServerFunctions.FUNC_FETCH_URL), FetchBody, null));
        game.Settled();

        Assert.Contains(game.Log, l => l.EndsWith("fetched address: https://cdn.example/x", StringComparison.Ordinal));
    }

    /// <summary>Calls the blocking POST on a pool thread while this (main) thread keeps stepping frames.</summary>
    private static async Task<string?> Blocking(AccountHost game, HqNetworkTool.OperationFlag flag, string body)
    {
        HqNetworkTool tool = HqNetworkTool.Instance;
        string url = tool.FunctionUrl(ServerFunctions.FUNC_FETCH_URL);
        // Tool and address are fetched on the main thread beforehand, so only the POST itself runs
        // on the pool.
        Task<string?> call = Task.Run(() => tool.PostRequestSync(flag, url, body, null));
        // A call that hangs fails here instead of blocking the test run. Afterwards the task is
        // complete, so the await goes straight on in the same thread, and a second call in one
        // test still steps the game from the thread that built it.
        Assert.True(game.Until(() => call.IsCompleted), "the blocking POST never returned");
        return await call;
    }
}
