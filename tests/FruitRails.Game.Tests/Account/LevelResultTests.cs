using System.Net;
using FruitRails.Game.Account;
using FruitRails.Game.Tests.Net;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Game.Tests.Account;

/// <summary>A finished level folded into the profile, stored and uploaded to the real server.</summary>
public class LevelResultTests(GameServer server) : IClassFixture<GameServer>
{
    [Fact]
    public void Level_results_are_folded_into_the_profile_stored_and_uploaded_in_order()
    {
        using var game = new AccountHost(server);
        game.LoginAsGuest().Settled();
        int uploadsBefore = game.Wire!.To(ServerFunctions.FUNC_UPLOAD_SNAPSHOT).Count();

        game.Progress.Units[0] = new LevelUnitScore(120, true);
        game.Progress.Units[1] = new LevelUnitScore(0, true);
        game.Manager.RecordLevelResult(game.Progress.LoadUnits(), 0);
        game.Progress.Units[1] = new LevelUnitScore(80, true);
        game.Progress.Units[2] = new LevelUnitScore(0, true);
        game.Manager.RecordLevelResult(game.Progress.LoadUnits(), 1);
        game.Settled();

        UserInfoConfig stored = game.FileOf(game.UserId);
        Assert.Equal(200, stored.mTotalScore);
        Assert.Equal("120_80" + string.Concat(Enumerable.Repeat("_0", 58)), stored.mLevelScoreDetail);
        Assert.Equal("1_1" + string.Concat(Enumerable.Repeat("_0", 58)), stored.mLevelCountDetail);
        Assert.Equal(2, stored.mPlayCount);
        Assert.Equal(3, stored.mPassedLevelCount);
        UserInfoConfig cloud = server.Download(game.UserId, game.Token)!;
        Assert.Equal(200, cloud.mTotalScore);
        Assert.Equal(stored.mLevelCountDetail, cloud.mLevelCountDetail);
        Assert.InRange(game.Wire.To(ServerFunctions.FUNC_UPLOAD_SNAPSHOT).Count() - uploadsBefore, 1, 2);
    }

    [Fact]
    public void An_uploaded_snapshot_is_enciphered_twice_on_the_wire_and_carries_the_token_outside_the_profile()
    {
        using var game = new AccountHost(server);
        game.LoginAsGuest().Settled();

        game.Progress.Units[0] = new LevelUnitScore(60, true);
        game.Manager.RecordLevelResult(game.Progress.LoadUnits(), 0);
        game.Settled();

        Wire.Sent sent = game.Wire!.To(ServerFunctions.FUNC_UPLOAD_SNAPSHOT).Last();
        string json = EncryptionHelper.Decrypt(sent.Body);
        Assert.StartsWith("{\"funcName\":\"uploadSnapshot\",\"id\":\"" + game.UserId + "\",\"snapShot\":\"", json, StringComparison.Ordinal);
        UploadSnapshotReq req = ProtocolJson.FromJson<UploadSnapshotReq>(json);
        string yaml = EncryptionHelper.Decrypt(req.snapShot!);
        Assert.StartsWith("mUserId: " + game.UserId + "\n", yaml, StringComparison.Ordinal);
        Assert.Contains("mTotalScore: 60\n", yaml, StringComparison.Ordinal);
        Assert.Contains("mLoginToken: ''\n", yaml, StringComparison.Ordinal);
        Assert.Equal(game.Token, req.loginToken);
        Assert.Equal("Bearer " + game.Token, sent.Authorization);
        Assert.Equal("application/json", sent.ContentType);
    }

    [Theory]
    [InlineData("the next level end")]
    [InlineData("the next sync")]
    public void A_failed_upload_is_sent_again_later(string later)
    {
        using var game = new AccountHost(server);
        game.LoginAsGuest().Settled();
        game.Wire!.Answer(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, HttpStatusCode.ServiceUnavailable, """{"errCode":7,"msg":"store unavailable"}""");

        game.Progress.Units[0] = new LevelUnitScore(120, true);
        game.Manager.RecordLevelResult(game.Progress.LoadUnits(), 0);
        game.Settled();
        Assert.Equal(-1, server.Download(game.UserId, game.Token)!.mTotalScore);
        if (later == "the next level end")
        {
            game.Progress.Units[1] = new LevelUnitScore(30, true);
            game.Manager.RecordLevelResult(game.Progress.LoadUnits(), 1);
            game.Settled();
        }
        else
        {
            game.LoginAsGuest().Settled();
        }

        UserInfoConfig cloud = server.Download(game.UserId, game.Token)!;
        Assert.Equal(later == "the next sync" ? 120 : 150, cloud.mTotalScore);
        Assert.StartsWith("1_", cloud.mLevelCountDetail, StringComparison.Ordinal);
        Assert.Contains(game.Log, l => l.StartsWith("Warning: The snapshot upload for " + game.UserId + " failed (status 503)", StringComparison.Ordinal));
    }
}
