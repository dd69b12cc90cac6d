using System.Diagnostics;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Tests.Account;
using FruitRails.Game.Tests.Net;
using Xunit;

namespace FruitRails.Game.Tests.Reliability;

/// <summary>
/// The game against a server that is unreachable, slow, failing, talking garbage, answering 50 MiB or nesting JSON
/// beyond any parser's depth: the game never hangs or crashes, keeps every result on disk, and the next upload
/// once the server is back carries everything played meanwhile.
/// </summary>
public class BadServerTests(GameServer server) : IClassFixture<GameServer>
{
    [Theory]
    [InlineData(BadServer.Behaviour.Unreachable)]
    [InlineData(BadServer.Behaviour.Slow)]
    [InlineData(BadServer.Behaviour.Status500)]
    [InlineData(BadServer.Behaviour.Garbage)]
    [InlineData(BadServer.Behaviour.Huge)]
    [InlineData(BadServer.Behaviour.DeeplyNested)]
    public void A_bad_server_costs_the_player_nothing_and_the_next_upload_catches_up(BadServer.Behaviour behaviour)
    {
        var wire = new BadServer(server.NewWire());
        // short time-outs: a slow server is waited out in seconds, not the default 10 s per request
        var settings = ServerSettings.Create(GameServer.BaseUrl, requestTimeout: TimeSpan.FromSeconds(1), leaderboardTimeout: TimeSpan.FromSeconds(2));
        using var game = new AccountHost(wire, settings);
        game.LoginAsGuest().Settled();
        string id = game.UserId;
        wire.Mode = behaviour;

        // a level passed and the leaderboard opened while the server misbehaves
        var clock = Stopwatch.StartNew();
        game.Manager.RecordLevelResult(game.Scored(120), 0);
        game.Runtime.CreateObject(HqNetworkTool.RANK_CANVAS).AddComponent<RecordingRankList>().StartRoutine(HqNetworkTool.Instance.HqLoadLeaderBoard());
        // only the wait to try again may go on
        Assert.True(game.Until(() => game.Runtime.Routines.Count == (game.Manager.CatchingUp ? 1 : 0), seconds: 10), "a request never ended");
        // a fresh start against the same server: the sync gives up and the game goes on to the selection scene
        game.LoginAs(id);

        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 10);
        Assert.Equal(120, game.FileOf(id).mTotalScore);
        Assert.NotEqual(120, server.Download(id, game.Token)?.mTotalScore);

        wire.Mode = BadServer.Behaviour.Good;
        game.Manager.RecordLevelResult(game.Scored(120, 80), 1);
        game.Settled();

        Assert.Equal(200, game.FileOf(id).mTotalScore);
        Assert.Equal(200, server.Download(id, game.Token)!.mTotalScore);
    }
}
