using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using Xunit;

namespace FruitRails.Server.Tests;

/// <summary>Several server processes behind a load balancer share one PostgreSQL.</summary>
public sealed class PostgresClusterTests : IClassFixture<PostgresBackend>
{
    private readonly PostgresBackend _backend;

    public PostgresClusterTests(PostgresBackend backend)
    {
        _backend = backend;
    }

    [PostgresFact]
    public async Task Two_servers_starting_together_on_one_database_share_identities_and_the_leaderboard()
    {
        StoreSettings store = await _backend.NewStoreAsync();
        ServerHarness[] servers = await Task.WhenAll(
            Task.Run(() => ServerHarness.StartAsync(store)),
            Task.Run(() => ServerHarness.StartAsync(store)));
        await using ServerHarness left = servers[0];
        await using ServerHarness right = servers[1];

        string token = await left.ClaimAsync("shared", "S");
        await right.SubmitAsync("shared", token, 77, "S");
        var stolen = await right.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login("shared", "S", string.Empty), null);
        LeaderBoardResp board = await left.LeaderboardAsync("shared");

        Assert.Equal(ServerErrorCodes.NotAuthorized, stolen.Record!.errCode);
        Assert.Equal((77L, 1), (board.totalScore, board.ranking));
    }
}
