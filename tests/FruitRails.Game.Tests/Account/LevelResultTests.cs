/*
 * Follows a finished level from RecordLevelResult, or from the play scene itself, through the
 * stored profile file to the server's copy and the leaderboard. Each test logs in as a guest
 * first, because an upload needs an id and a token, and lets the host settle before it compares
 * file, cloud and recorded requests. The requests seen on the wire show how often something was
 * sent and in what form, and canned answers there stand for a server that fails.
 */
using System.Net;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Play;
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
        // The login uploads a first profile of its own, so the uploads of the results are counted
        // from here.
        int uploadsBefore = game.Wire!.To(ServerFunctions.FUNC_UPLOAD_SNAPSHOT).Count();

        game.Manager.RecordLevelResult(game.Scored(120), 0);
        game.Manager.RecordLevelResult(game.Scored(120, 80), 1);
        game.Settled();

        UserInfoConfig stored = game.FileOf(game.UserId);
        Assert.Equal(200, stored.mTotalScore);
        Assert.Equal("120_80" + string.Concat(Enumerable.Repeat("_0", 58)), stored.mLevelScoreDetail);
        Assert.Equal("1_1" + string.Concat(Enumerable.Repeat("_0", 58)), stored.mLevelCountDetail);
        Assert.Equal(2, stored.mPlayCount);
        // Two scored levels and the one that opened after them.
        Assert.Equal(3, stored.mPassedLevelCount);
        UserInfoConfig cloud = server.Download(game.UserId, game.Token)!;
        Assert.Equal(200, cloud.mTotalScore);
        Assert.Equal(stored.mLevelCountDetail, cloud.mLevelCountDetail);
        // The second result may travel in the same upload as the first, so one request is as right
        // as two; the cloud checks above prove that the last state arrived.
        Assert.InRange(game.Wire.To(ServerFunctions.FUNC_UPLOAD_SNAPSHOT).Count() - uploadsBefore, 1, 2);
    }

    [Theory]
    [InlineData(150f, true)]
    [InlineData(10f, false)]
    public void A_level_played_to_its_end_reaches_the_profile_the_cloud_and_once_passed_the_leaderboard(float score, bool passed)
    {
        using var game = new AccountHost(server);
        game.LoginAsGuest().Settled();
        string id = game.UserId;
        game.Host.LoadScene(ConstDef.SCENE_MAIN_EN);
        MainController play = game.Host.Require("GameController").GetComponent<MainController>()!;
        Assert.True(game.Until(() => play.mGameState == MainController.EPlayState.EPlaying), "the level never started");

        // Setting the score and emptying the bullets lets canShotOrNot end the level without a
        // shot being played. A score of 150 passes the level, 10 does not.
        play.mGotScore = score;
        play.mBulletLeft = 0;
        play.canShotOrNot();

        // The login's upload is the first of the two, the result's the second. The server is asked
        // as well, since a request already on the wire need not be stored yet.
        Assert.True(game.Until(() => game.Wire!.To(ServerFunctions.FUNC_UPLOAD_SNAPSHOT).Count() == 2 && server.Download(id, game.Token)!.mPlayCount == 1));
        long total = passed ? 150 : 0; // the progress total 0 already beats the default -1
        UserInfoConfig stored = game.FileOf(id);
        Assert.Equal((total, 1), (stored.mTotalScore, stored.mPlayCount));
        Assert.StartsWith("1_0_", stored.mLevelCountDetail, StringComparison.Ordinal);
        Assert.Equal(total, server.Download(id, game.Token)!.mTotalScore);
        Assert.Single(game.Wire!.To(ServerFunctions.FUNC_REPORT_DATA));
        // The play is reported once whether or not the level was passed, but only a pass submits a
        // score.
        Assert.Equal(passed ? 1 : 0, game.Wire.To(ServerFunctions.FUNC_SUBMIT_SCORE).Count());
        if (passed)
        {
            // The upload awaited above says nothing about the submitted score, so the leaderboard
            // is polled separately.
            Assert.True(game.Until(() => server.Leaderboard(id).totalScore == 150));
        }
    }

    [Fact]
    public void An_uploaded_snapshot_is_enciphered_twice_on_the_wire_and_carries_the_token_outside_the_profile()
    {
        using var game = new AccountHost(server);
        game.LoginAsGuest().Settled();

        game.Manager.RecordLevelResult(game.Scored(60), 0);
        game.Settled();

        Wire.Sent sent = game.Wire!.To(ServerFunctions.FUNC_UPLOAD_SNAPSHOT).Last();
        // The outer layer covers the whole JSON request and the inner one the YAML profile in
        // snapShot, so it takes two Decrypt calls to reach the profile.
        string json = EncryptionHelper.Decrypt(sent.Body);
        Assert.StartsWith("{\"funcName\":\"uploadSnapshot\",\"id\":\"" + game.UserId + "\",\"snapShot\":\"", json, StringComparison.Ordinal);
        UploadSnapshotReq req = ProtocolJson.FromJson<UploadSnapshotReq>(json);
        string yaml = EncryptionHelper.Decrypt(req.snapShot!);
        Assert.StartsWith("mUserId: " + game.UserId + "\n", yaml, StringComparison.Ordinal);
        Assert.Contains("mTotalScore: 60\n", yaml, StringComparison.Ordinal);
        // The token is blank inside the profile and goes in the request's loginToken and the
        // Authorization header instead, which keeps it out of the stored snapshot.
        Assert.Contains("mLoginToken: ''\n", yaml, StringComparison.Ordinal);
        Assert.Equal(game.Token, req.loginToken);
        Assert.Equal("Bearer " + game.Token, sent.Authorization);
        Assert.Equal("application/json", sent.ContentType);
    }

    [Fact]
    public void A_failed_upload_is_sent_again_by_itself_and_a_later_one_carries_everything_since()
    {
        using var game = new AccountHost(server);
        game.LoginAsGuest().Settled();
        // The next two uploads are refused, which makes the first result need a third try.
        game.Wire!.Answer(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, HttpStatusCode.ServiceUnavailable, """{"errCode":7,"msg":"store unavailable"}""", times: 2);
        int uploadsBefore = game.Wire.To(ServerFunctions.FUNC_UPLOAD_SNAPSHOT).Count();

        game.Manager.RecordLevelResult(game.Scored(120), 0);
        game.Settled();
        Assert.Equal(120, server.Download(game.UserId, game.Token)!.mTotalScore);
        game.Manager.RecordLevelResult(game.Scored(120, 30), 1);
        game.Settled();

        UserInfoConfig cloud = server.Download(game.UserId, game.Token)!;
        Assert.Equal(150, cloud.mTotalScore);
        Assert.StartsWith("1_1_", cloud.mLevelCountDetail, StringComparison.Ordinal);
        // The first result takes two refused tries and one accepted, the second a single upload: 3
        // + 1 = 4.
        Assert.Equal(4, game.Wire.To(ServerFunctions.FUNC_UPLOAD_SNAPSHOT).Count() - uploadsBefore);
        Assert.Contains(game.Log, l => l.StartsWith("Warning: The snapshot upload for " + game.UserId + " failed (status 503)", StringComparison.Ordinal));
    }
}
