/*
 * Submits scores and loads the leaderboard through HqNetworkTool, then checks what arrives in a
 * RecordingRankList. Answers come from an in-process GameServer, or from a reply queued on
 * game.Wire that takes the server's place for one request. Board puts the recorder on the canvas
 * before a load runs, and Run starts the routine and waits for it to settle, so the assertions see
 * the finished result. The tool, the active profile and the mainland switch are static state, not
 * owned by a single test.
 */
using System.Net;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Tests.Account;
using FruitRails.Game.Tests.Hud;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Game.Tests.Net;

/// <summary>Scores submitted by the game and the leaderboard filled from the server's answer.</summary>
public class LeaderboardTests
{
    [Fact]
    public void A_submitted_score_is_ranked_and_the_rows_follow_the_servers_order()
    {
        using var server = new GameServer();
        // Ann's 300 and Bob's 100 leave a gap for the player's 250, so the expected rank 2 can
        // come only from comparing the scores.
        server.Submit("ann", server.Claim("ann"), "Ann", 300);
        server.Submit("bob", server.Claim("bob"), "Bob", 100);
        using var game = new AccountHost(server);
        game.LoginAs("me-" + Guid.NewGuid().ToString("N"), "Me").Settled();

        Run(game, HqNetworkTool.Instance.HqSubmitScore(250));
        RecordingRankList list = Board(game);
        bool? loaded = null;
        Run(game, HqNetworkTool.Instance.HqLoadLeaderBoard(ok => loaded = ok));

        Assert.True(loaded);
        Assert.Equal(("Me", "250", "2"), list.Player);
        Assert.Equal([("1", "Ann", "300"), ("2", "Me", "250"), ("3", "Bob", "100")], list.Rows);
    }

    [Fact]
    public void Rows_are_ranked_by_their_place_in_the_array_whatever_their_scores()
    {
        using var server = new GameServer();
        using var game = new AccountHost(server);
        // The scores 5, 900, 50 are neither rising nor falling, so sorting the rows in either
        // direction would break the expected order.
        RankList ranking = new() { rankList = [new() { name = "Cy", totalScore = 5 }, new() { name = "Ann", totalScore = 900 }, new() { name = "Bo", totalScore = 50 }] };
        // The ranking is JSON text inside a JSON field, so it is serialised once by itself and
        // again with the response.
        game.Wire!.Answer(ServerFunctions.FUNC_LOAD_LEADERBOARRD, HttpStatusCode.OK, ProtocolJson.ToJson(new LeaderBoardResp
        {
            errCode = 0,
            totalScore = 50,
            ranking = 7,
            rankingDetail = ProtocolJson.ToJson(ranking),
        }));
        RecordingRankList list = Board(game);

        Run(game, HqNetworkTool.Instance.HqLoadLeaderBoard());

        Assert.Equal([("1", "Cy", "5"), ("2", "Ann", "900"), ("3", "Bo", "50")], list.Rows);
        // The rank 7 is copied from the answer's own field; no place among the three rows could
        // give it.
        Assert.Equal("7", list.Player?.Rank);
    }

    [Theory]
    [InlineData(false, "empty board", "Not on the list")]
    [InlineData(true, "empty board", "未上榜")]
    [InlineData(false, "no ranking detail", "Not on the list")]
    [InlineData(true, "unreadable ranking detail", "未上榜")]
    public void With_no_ranked_player_only_the_players_line_shows_not_on_the_list(bool mainland, string answer, string rank)
    {
        using var server = new GameServer();
        using var game = new AccountHost(server);
        LoginManager.activeUserInfoConfig = SyncMachineTests.Profile("me", "Me", 0);
        // For "empty board" nothing is queued, so the server itself answers, with no scores
        // submitted.
        if (answer != "empty board")
        {
            game.Wire!.Answer(ServerFunctions.FUNC_LOAD_LEADERBOARRD, HttpStatusCode.OK,
                answer == "no ranking detail" ? """{"errCode":0,"totalScore":0,"ranking":0}""" : """{"errCode":0,"rankingDetail":"[oops"}""");
        }
        RecordingRankList list = Board(game);
        ConstDef._VERSION_MAINLAND_ = mainland;

        Run(game, HqNetworkTool.Instance.HqLoadLeaderBoard());

        Assert.Equal(("Me", "0", rank), list.Player);
        Assert.Empty(list.Rows);
    }

    [Fact]
    public void A_failed_load_fills_nothing_and_says_so()
    {
        using var server = new GameServer();
        using var game = new AccountHost(server);
        game.Wire!.Refuse(ServerFunctions.FUNC_LOAD_LEADERBOARRD);
        RecordingRankList list = Board(game);
        bool? loaded = null;

        Run(game, HqNetworkTool.Instance.HqLoadLeaderBoard(ok => loaded = ok));

        // A null would fail here too, so this also proves that the callback ran.
        Assert.False(loaded);
        Assert.Null(list.Player);
    }

    [Fact]
    public void A_ranking_text_read_by_GET_adds_its_rows()
    {
        using var server = new GameServer();
        using var game = new AccountHost(server);
        game.Wire!.Answer("rankList", HttpStatusCode.OK, "top&&rc_start&&1|x|user_name:Ann|score:90&&rc_start&&2|y|user_name:Bo|score:40");
        RecordingRankList list = Board(game);

        Run(game, HqNetworkTool.Instance.GetRequest(HqNetworkTool.OperationFlag.GET_RANK_LISTT, GameServer.BaseUrl + "?api=rankList", null));

        Assert.Equal([("1", "Ann", "90"), ("2", "Bo", "40")], list.Rows);
    }

    private static RecordingRankList Board(AccountHost game)
    {
        // The load is handed no reference to the recorder; the canvas name is what connects them.
        GameObject canvas = game.Runtime.CreateObject(HqNetworkTool.RANK_CANVAS);
        return canvas.AddComponent<RecordingRankList>();
    }

    private static void Run(AccountHost game, System.Collections.IEnumerator routine)
    {
        HqNetworkTool.Instance.StartRoutine(routine);
        game.Settled();
    }
}
