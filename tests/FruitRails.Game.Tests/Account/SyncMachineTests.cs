/*
 * Drives the login and configuration sync through the real server and compares the states it
 * passes, the local file, the active profile, the progress and the cloud copy. A sync loads the
 * local profile, downloads the snapshot, keeps one of the two, uploads when the local one is kept,
 * and last writes the active profile into the progress. States add up over the life of a host, so
 * tests that sync twice note the count first and skip it. Arrange sets up the failing downloads,
 * and Profile builds the profiles that other test classes use too.
 */
using System.Net;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Tests.Net;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Game.Tests.Account;

/// <summary>The configuration sync against the real server: every way through the machine, and its mends.</summary>
public class SyncMachineTests(GameServer server) : IClassFixture<GameServer>
{
    /// <summary>
    /// The path after a failed download: nothing is taken from the cloud and nothing is uploaded,
    /// so a copy that could not be read is not overwritten.
    /// </summary>
    private static readonly string[] LocalKept = ["ELoadLocalCfg", "ELoadCloudCfg", "ESetLocalToActiveCfg", "ESyncActiveToGame"];

    [Fact]
    public void A_first_guest_start_claims_the_id_uploads_the_default_profile_and_opens_only_the_first_level()
    {
        using var game = new AccountHost(server);

        game.LoginAsGuest().Settled();

        // The server has no snapshot for a new id, so ESyncCloudToLocal is missing and the default
        // profile goes straight up.
        Assert.Equal(["ELoadLocalCfg", "ELoadCloudCfg", "ESyncLocalToCloud", "ESetLocalToActiveCfg", "ESyncActiveToGame"], game.States);
        UserInfoConfig local = game.FileOf(game.UserId);
        Assert.Equal(-1, local.mTotalScore);
        Assert.Equal(7, local.mLoginMode);
        Assert.NotEmpty(local.mLoginToken);
        Assert.Equal(local.mLoginToken, game.Token);
        Assert.Equal(game.UserId, LoginManager.activeUserInfoConfig.mUserId);
        Assert.Equal(local.mLoginToken, LoginManager.activeUserInfoConfig.mLoginToken);
        UserInfoConfig cloud = server.Download(game.UserId, game.Token)!;
        Assert.Equal(-1, cloud.mTotalScore);
        // The token stays in the local file and the active profile; the snapshot on the server
        // carries an empty one.
        Assert.Equal("", cloud.mLoginToken);
        Assert.Equal([true, .. Enumerable.Repeat(false, 59)], game.Progress.mLevelUnitList.Select(u => u.mIsFinished));
        Assert.NotNull(game.Host.Find(LoginManager.OBJECT_NAME_US));
        Assert.NotNull(game.Host.Find(HqNetworkTool.SingletonName));
    }

    [Fact]
    public void The_device_secret_claims_the_id_and_is_sent_with_every_later_request_and_never_logged()
    {
        using var game = new AccountHost(server);

        game.LoginAsGuest().Settled();
        // The second login adds the requests of another sync, so the checks below also cover a
        // secret that is reused and not newly made.
        game.LoginAsGuest().Settled();

        string token = game.Token;
        Wire.Sent[] requests = [.. game.Wire!.Requests];
        // the first claim presents the secret this device made for the server, and the server keeps it as the token
        Assert.Equal(43, token.Length);
        Assert.Equal(token, ProtocolJson.FromJson<LoginInfoReq>(EncryptionHelper.Decrypt(requests[0].Body)).loginToken);
        Assert.All(requests, r => Assert.Equal("Bearer " + token, r.Authorization));
        LoadSnapshotReq download = ProtocolJson.FromJson<LoadSnapshotReq>(EncryptionHelper.Decrypt(game.Wire.To(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT).Last().Body));
        Assert.Equal(token, download.loginToken);
        Assert.DoesNotContain(game.Log, line => line.Contains(token, StringComparison.Ordinal));
    }

    /// <summary>
    /// An equal total counts as a win for the local profile: with 120 on both sides the local one
    /// is kept and uploaded.
    /// </summary>
    [Theory]
    // cloud total, local total → the cloud profile is kept
    [InlineData(500, 300, true)]
    [InlineData(100, 300, false)]
    [InlineData(120, 120, false)]
    public void The_profile_with_the_strictly_higher_total_is_kept_active_and_written_into_the_progress(long cloudTotal, long localTotal, bool cloudKept)
    {
        using var game = new AccountHost(server);
        string id = "platform-" + Guid.NewGuid().ToString("N");
        // This first sync claims the id and yields the token, without which the test could not
        // place its own snapshot on the server.
        game.LoginAs(id, "Local name").Settled();
        string token = game.Token;
        server.Upload(id, token, Profile(id, "Cloud name", cloudTotal, time: "cloud time"));
        // Written after that first sync, which would otherwise have settled the two copies before
        // the test could make them differ.
        game.Manager.updateLocalUserInfoConfig(Profile(id, "Local name", localTotal, token));
        int statesBefore = game.States.Count();

        game.LoginAs(id, "Local name").Settled();

        // ESyncCloudToLocal is passed in both cases, since a snapshot was downloaded. Only a kept
        // local profile adds ESyncLocalToCloud, because the cloud then has the lesser copy.
        string[] expected = cloudKept
            ? ["ELoadLocalCfg", "ELoadCloudCfg", "ESyncCloudToLocal", "ESetLocalToActiveCfg", "ESyncActiveToGame"]
            : ["ELoadLocalCfg", "ELoadCloudCfg", "ESyncCloudToLocal", "ESyncLocalToCloud", "ESetLocalToActiveCfg", "ESyncActiveToGame"];
        Assert.Equal(expected, game.States.Skip(statesBefore));
        long kept = cloudKept ? cloudTotal : localTotal;
        UserInfoConfig local = game.FileOf(id);
        Assert.Equal(kept, local.mTotalScore);
        // Even when the cloud profile wins, the name given at login, this device's token and a new
        // login time replace what the snapshot holds.
        Assert.Equal("Local name", local.mUserName);
        Assert.Equal(token, local.mLoginToken);
        Assert.NotEqual("cloud time", local.mLastLoginTime);
        Assert.Equal(kept, LoginManager.activeUserInfoConfig.mTotalScore);
        // Profile puts the whole total into the first level, so the first progress score must
        // equal the kept total.
        Assert.Equal((int)kept, game.ProgressScores.First());
        Assert.Equal(kept, server.Download(id, token)!.mTotalScore);
    }

    /// <summary>
    /// Only an error code in a readable answer is passed on, as with 5. Everything else is reported
    /// as -200, even the 503 whose body names code 7.
    /// </summary>
    [Theory]
    [InlineData("token refused", -200)]
    [InlineData("connection refused", -200)]
    [InlineData("server error", -200)]
    [InlineData("errCode 5", 5)]
    [InlineData("answer not JSON", -200)]
    [InlineData("snapshot not Base64", -200)]
    [InlineData("snapshot under another key", -200)]
    [InlineData("snapshot not a profile", -200)]
    [InlineData("snapshot of another id", -200)]
    [InlineData("59 level scores", -200)]
    [InlineData("a level count that is no number", -200)]
    public void A_failed_or_unreadable_download_goes_on_with_the_local_profile_to_the_selection_scene(string failure, int reported)
    {
        using var game = new AccountHost(server);
        string id = "platform-" + Guid.NewGuid().ToString("N");
        game.LoginAs(id).Settled();
        game.Manager.updateLocalUserInfoConfig(Profile(id, "Player", 40, game.Token));
        // Comes after a good login, so the id is claimed and a local profile with 40 points
        // exists; only the next download fails.
        Arrange(failure, game, id);
        int statesBefore = game.States.Count();

        game.LoginAs(id).Settled();

        Assert.Equal(LocalKept, game.States.Skip(statesBefore));
        Assert.Contains(game.Log, l => l.EndsWith("onLoadSnapshotError, error is: " + reported, StringComparison.Ordinal));
        // The well-formed but unacceptable snapshots hold 900, so any of them being accepted would
        // show here as 900 instead of 40.
        Assert.Equal(40, LoginManager.activeUserInfoConfig.mTotalScore);
        Assert.Equal(40, game.ProgressScores.First());
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("other key")]
    [InlineData("not YAML of a profile")]
    public void A_damaged_local_profile_is_moved_aside_and_the_cloud_snapshot_restores_the_player(string damage)
    {
        using var game = new AccountHost(server);
        game.LoginAsGuest().Settled();
        string id = game.UserId;
        game.Manager.RecordLevelResult(game.Scored(150), 0);
        game.Settled();
        string path = game.Manager.ProfilePath(id);
        string text = File.ReadAllText(path);
        // The three kinds fail at different steps: half a text cannot be deciphered whole, the
        // second is enciphered with another key, and the last deciphers well but holds a list
        // where a profile's members are expected.
        File.WriteAllText(path, damage switch
        {
            "truncated" => text[..(text.Length / 2)],
            "other key" => EncryptionHelper.Encrypt("mUserId: x", "0123456789abcdef"u8.ToArray()),
            _ => EncryptionHelper.Encrypt("- just\n- a list"),
        });
        // Puts the first level's progress back to 0, so the 150 checked at the end can only come
        // from the cloud snapshot.
        game.Scored(0);

        game.LoginAsGuest().Settled();

        Assert.True(File.Exists(path + ".bad"));
        Assert.Contains(game.Log, l => l.StartsWith("Warning: The profile file " + path, StringComparison.Ordinal));
        UserInfoConfig restored = game.FileOf(id);
        // The profile that replaces the damaged one starts at -1, so the snapshot's 150 is
        // strictly higher and wins.
        Assert.Equal(150, restored.mTotalScore);
        Assert.Equal(1, restored.mPlayCount);
        Assert.Equal(150, game.ProgressScores.First());
    }

    [Fact]
    public void Asking_again_for_the_same_id_while_the_sync_waits_sends_no_second_pair_of_requests()
    {
        using var game = new AccountHost(server);
        string id = "platform-" + Guid.NewGuid().ToString("N");

        game.Manager.setPlayerId(id);
        // Nothing runs between the two calls, so the first sync is still waiting when the same id
        // is set again.
        game.Manager.setPlayerId(id);
        game.Synced().Settled();

        Assert.Single(game.Wire!.To(ServerFunctions.FUNC_LOGIN));
        Assert.Single(game.Wire.To(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT));
        Assert.Single(game.States, "ESyncActiveToGame");
    }

    [Fact]
    public void A_new_id_replaces_a_sync_still_waiting_and_the_former_id_keeps_its_token()
    {
        using var game = new AccountHost(server);
        string first = "platform-" + Guid.NewGuid().ToString("N");
        string second = "platform-" + Guid.NewGuid().ToString("N");

        game.Manager.setPlayerId(first);
        game.Manager.setPlayerId(second);
        game.Synced().Settled();

        Assert.Equal(second, LoginManager.activeUserInfoConfig.mUserId);
        // A download for the first id would mean that the replaced sync went on, and its profile
        // could then become the active one.
        Assert.All(game.Wire!.To(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT),
            r => Assert.Equal(second, ProtocolJson.FromJson<LoadSnapshotReq>(EncryptionHelper.Decrypt(r.Body)).id));
        Assert.Single(game.States, "ESyncActiveToGame");
        // The former id may already be claimed at the server with this token; losing it would lock
        // the device out of that id later.
        Assert.NotEmpty(LoginTokenStore.Get(game.Runtime.Preferences, game.Manager.ServerAddress, first));
    }

    /// <summary>
    /// Makes the next download fail in the named way. It expects an id that has logged in on this
    /// host, and leaves a local profile of 40 points in place.
    /// </summary>
    private static void Arrange(string failure, AccountHost game, string id)
    {
        Wire wire = game.Wire!;
        string download = ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT;
        // Wraps a text in an answer that reports success, so the client gets as far as reading the
        // snapshot and fails only there.
        string Snapshot(string text) => ProtocolJson.ToJson(new LoadSnapshotResp { errCode = 0, msg = "ok", snapShot = text });
        switch (failure)
        {
            case "token refused":
                LoginTokenStore.Set(game.Runtime.Preferences, game.Manager.ServerAddress, id, "not-the-token-of-this-id-on-the-server");
                // Saved without a token, so neither the token store nor the profile file still
                // holds the one the server knows.
                game.Manager.updateLocalUserInfoConfig(Profile(id, "Player", 40));
                break;
            case "connection refused":
                wire.Refuse(download);
                break;
            case "server error":
                wire.Answer(download, HttpStatusCode.ServiceUnavailable, """{"errCode":7,"msg":"store unavailable"}""");
                break;
            case "errCode 5":
                wire.Answer(download, HttpStatusCode.OK, """{"errCode":5,"msg":"too large"}""");
                break;
            case "answer not JSON":
                wire.Answer(download, HttpStatusCode.OK, "<html>maintenance</html>");
                break;
            case "snapshot not Base64":
                wire.Answer(download, HttpStatusCode.OK, Snapshot("not base64 at all!"));
                break;
            case "snapshot under another key":
                // A sound profile in every other way; only the key differs, so the deciphering
                // alone has to refuse it.
                wire.Answer(download, HttpStatusCode.OK, Snapshot(EncryptionHelper.Encrypt(YamlLayout.Serialize(Profile(id, "x", 900)), "0123456789abcdef"u8.ToArray())));
                break;
            case "snapshot not a profile":
                // The key is right here, but the bracket is never closed, so the YAML reader is
                // what fails.
                wire.Answer(download, HttpStatusCode.OK, Snapshot(EncryptionHelper.Encrypt("mUserId: [unclosed")));
                break;
            case "snapshot of another id":
                // Readable and complete, so only a comparison of the ids can keep another player's
                // 900 points out.
                wire.Answer(download, HttpStatusCode.OK, Snapshot(ProfileText.Encode(Profile("someone-else", "x", 900))));
                break;
            case "59 level scores":
                UserInfoConfig short59 = Profile(id, "x", 900);
                // One entry short of the 60 levels; a snapshot must have them all, or it is
                // refused as a whole.
                short59.mLevelScoreDetail = string.Join('_', Enumerable.Repeat("15", 59));
                wire.Answer(download, HttpStatusCode.OK, Snapshot(ProfileText.Encode(short59)));
                break;
            default:
                // Reached by any failure name without a case of its own. The first count becomes
                // "x"; a local count string reads such an entry as 0, but a downloaded snapshot is
                // refused for it.
                UserInfoConfig notNumber = Profile(id, "x", 900);
                notNumber.mLevelCountDetail = "x" + notNumber.mLevelCountDetail[1..];
                wire.Answer(download, HttpStatusCode.OK, Snapshot(ProfileText.Encode(notNumber)));
                break;
        }
    }

    /// <summary>A profile whose first level holds the whole total.</summary>
    internal static UserInfoConfig Profile(string id, string name, long total, string token = "", string time = "1/1/2026 12:00:00")
    {
        // The score string and the total have to agree, so a total of 500 gives "500" followed by
        // 59 zeros. Play counters keep their defaults, and a test that needs others sets them
        // afterwards.
        long[] scores = new long[60];
        scores[0] = total;
        return new UserInfoConfig
        {
            mUserId = id,
            mUserName = name,
            mLoginMode = 4,
            mLoginToken = token,
            mTotalScore = total,
            mLevelScoreDetail = DetailString.Join(scores),
            mLastLoginTime = time,
        };
    }
}
