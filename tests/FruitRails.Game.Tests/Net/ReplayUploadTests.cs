/*
 * Writes replay files into a player's outbox folder and watches which ones the running game sends
 * and deletes. Write puts a replay built by Pass where the game looks for it, and loading the
 * selection scene with a confirmed login sets the sending off. The Wire shows what was really
 * sent, while the files left in the folder show what the game still regards as pending. All tests
 * share one GameServer, but each has its own data folder.
 */
using System.Net;
using FruitRails.Game.Config;
using FruitRails.Game.Replays;
using FruitRails.Game.Tests.Account;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Game.Tests.Net;

/// <summary>The outbox's replays go to the real server as pending work: sent once the login is confirmed, kept until answered for good.</summary>
public class ReplayUploadTests(GameServer server) : IClassFixture<GameServer>
{
    [Fact]
    public void Replays_go_once_logged_in_are_removed_when_taken_or_refused_for_good_and_another_ids_stay()
    {
        string folder = Directory.CreateTempSubdirectory("fruitrails-outbox-").FullName;
        using var game = new AccountHost(server, dataFolder: folder);
        // With the server down the guest login can't be confirmed, so the replays must wait
        // although they already carry the player's id.
        game.Wire!.Down = true;
        game.LoginAsGuest();
        string outbox = ReplayStore.Outbox(game.Runtime);
        string taken = Write(outbox, "a", Pass(game.UserId, ShippedDigest(0)));
        string refused = Write(outbox, "b", Pass(game.UserId, new string('0', 32)));   // no level this server ships
        string others = Write(outbox, "c", Pass("YK:_someone-else", ShippedDigest(0)));
        // The name ends in .tmp, not .replay, so it must be neither sent nor counted by the last
        // assertion.
        File.WriteAllBytes(Path.Combine(outbox, ".d.replay.1.tmp"), [1, 2, 3]);          // a writer killed midway
        game.Run(2);
        Assert.Empty(game.Wire.To(ServerFunctions.FUNC_SUBMIT_REPLAY));

        game.Wire.Down = false;
        game.Host.LoadScene(ConstDef.SCENE_SELECT_EN);
        Assert.True(game.Until(() => !File.Exists(taken) && !File.Exists(refused)), "the replays were not sent");
        game.Settled();

        // Bodies travel encrypted, so each is decrypted before its JSON is read.
        List<SubmitReplayReq> sent = [.. game.Wire.To(ServerFunctions.FUNC_SUBMIT_REPLAY).Select(r => ProtocolJson.FromJson<SubmitReplayReq>(EncryptionHelper.Decrypt(r.Body)))];
        // Exactly two requests, both under the player's own id, prove that the third replay never
        // left the machine.
        Assert.Equal([game.UserId, game.UserId], sent.Select(r => r.id));
        Assert.All(sent, r => Assert.Equal(game.Token, r.loginToken));
        Assert.True(File.Exists(others));
        Assert.Single(Directory.GetFiles(outbox, "*.replay"));
    }

    [Theory]
    [InlineData(HttpStatusCode.ServiceUnavailable, ServerErrorCodes.VerifyQueueFull)]
    [InlineData(HttpStatusCode.TooManyRequests, ServerErrorCodes.RateLimited)]
    public void A_replay_answered_later_stays_and_goes_after_a_restart(HttpStatusCode status, int errCode)
    {
        string folder = Directory.CreateTempSubdirectory("fruitrails-outbox-").FullName;
        string file;
        // The block disposes the first game before the second opens the same folder, which makes
        // this a restart.
        using (var first = new AccountHost(server, dataFolder: folder))
        {
            first.LoginAsGuest().Settled();
            // A hundred copies keep a repeated request from reaching the real server, which could
            // take the replay and hide a request loop.
            first.Wire!.Answer(ServerFunctions.FUNC_SUBMIT_REPLAY, status, $$"""{"errCode":{{errCode}},"msg":"later","job":""}""", times: 100);
            file = Write(ReplayStore.Outbox(first.Runtime), "a", Pass(first.UserId, ShippedDigest(0)));
            first.Host.LoadScene(ConstDef.SCENE_SELECT_EN);
            Assert.True(first.Until(() => first.Wire.To(ServerFunctions.FUNC_SUBMIT_REPLAY).Any()), "the replay was not sent");
            first.Run(4);
            Assert.True(File.Exists(file));
            // backed off: no request loop
            Assert.Single(first.Wire.To(ServerFunctions.FUNC_SUBMIT_REPLAY));
        }

        // The queued refusals belonged to the first game's Wire, so this one reaches the real
        // server. The guest has to come back from the folder with the same id, or the replay would
        // count as someone else's and stay.
        using var second = new AccountHost(server, dataFolder: folder);
        second.LoginAsGuest();
        Assert.True(second.Until(() => !File.Exists(file)), "the kept replay was not sent after the restart");
        Assert.Single(second.Wire!.To(ServerFunctions.FUNC_SUBMIT_REPLAY));
    }

    /// <summary>The digest of a level of the level file shipped beside the tests (the server's too).</summary>
    private static string ShippedDigest(int level) =>
        LevelDigest.Of(ConfigOperator.ReadLevelFile(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", ConstDef.CFG_LEVEL_PATH_1)).mLevelInfoList![level]);

    /// <summary>
    /// Only the user id and the level digest vary: the id decides whether the game sends the
    /// replay, the digest whether the server knows its level.
    /// </summary>
    private static Replay Pass(string userId, string digest) => new(
        new ReplayHeader(ReplayFile.FormatVersion, ReplayRules.Current, "test", userId, ReplayMode.Level, 0, digest, 7, null, 1f),
        [ReplayInput.Pause(10), ReplayInput.Resume(20)],
        [1UL, 2UL],
        new ReplayResult(true, 100, 1, 0.5f, 0, 1, 120));

    /// <summary>
    /// Creates the outbox first, since the game may not have made it yet; an existing folder is
    /// left as it is.
    /// </summary>
    private static string Write(string outbox, string name, Replay replay)
    {
        Directory.CreateDirectory(outbox);
        string path = Path.Combine(outbox, name + ReplayFile.Extension);
        File.WriteAllBytes(path, ReplayFile.Write(replay));
        return path;
    }
}
