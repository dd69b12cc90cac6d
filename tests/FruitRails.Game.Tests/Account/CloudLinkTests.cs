/*
 * Runs the game's cloud link against a `GameServer` through the `Wire` of an `AccountHost`, and
 * judges it by the requests the wire recorded, by what the server stored, and by the preferences
 * and files left behind. A fault is set on the wire before the step that should meet it; the test
 * then logs in, records level results and lets frames run. A login helper returns as soon as the
 * selection scene is active, so `Settled` has to follow wherever the remaining requests must have
 * been answered. Hosts that continue one identity share a data folder and run one after another,
 * each disposed before the next opens it.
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

/// <summary>
/// The player's link with the server against the real one: a start while it is down, servers switched and back, an id
/// the server does not know or knows under another key, and a first claim whose answer is lost.
/// </summary>
public class CloudLinkTests(GameServer server) : IClassFixture<GameServer>
{
    /// <summary>
    /// The two addresses differ in the host alone, which is enough to tell the servers apart:
    /// tokens are looked up by server address and player id together.
    /// </summary>
    private const string ServerA = "http://127.0.0.1" + ServerFunctions.ServletPath;
    private const string ServerB = "http://127.0.0.2" + ServerFunctions.ServletPath;

    /// <summary>
    /// Collects the unscaled time of each login try and compares the gaps between them. Half-second
    /// frames turn the 1300 s run into 2600 steps; the nine tries needed take 915 s of waiting, or
    /// 927 s with the full tolerance, so the run leaves room to spare.
    /// </summary>
    [Fact]
    public void While_the_server_is_down_the_login_is_tried_after_5_s_then_doubling_up_to_5_minutes_of_unscaled_time()
    {
        using var game = new AccountHost(server);
        game.Host.FrameSeconds = 0.5f;
        game.Wire!.Down = true;
        // a paused game still tries: the waits are unscaled
        game.Runtime.Time.TimeScale = 0;
        var tries = new List<double>();
        game.Manager.setRandomUserInfo();

        game.Run(1300, () =>
        {
            // The log line marks the moment a try starts, so a count above the recorded tries
            // means a new one began in this frame.
            int sent = game.Log.Count(l => l.EndsWith("HqLoginConfirm", StringComparison.Ordinal));
            if (sent > tries.Count)
            {
                tries.Add(game.Runtime.Time.UnscaledTime);
                // the refusal is handled in the frame after it came back, as for a player whose requests fail at once
                SpinWait.SpinUntil(() => game.Wire.To(ServerFunctions.FUNC_LOGIN).Count() >= sent && game.Wire.InFlight == 0, TimeSpan.FromSeconds(10));
                // The condition is never true, so this is a plain pause of 2 ms of real time
                // before the next frame is stepped.
                SpinWait.SpinUntil(() => false, 2);
            }
        });

        // Pairs each try with the one after it: tries at 1, 6 and 16 s give gaps of 5 and 10.
        double[] gaps = [.. tries.Zip(tries.Skip(1), (a, b) => b - a)];
        // The wait doubles from 5 to 160; the next would be 320 and is held at 300, which the
        // repeated last value checks.
        double[] expected = [5, 10, 20, 40, 80, 160, 300, 300];
        Assert.True(gaps.Length >= expected.Length, "tries at " + string.Join(", ", tries));
        for (int i = 0; i < expected.Length; i++)
        {
            // A try can only be seen on a frame boundary, so a gap may run over by up to three
            // frames of 0.5 s, but it may never be shorter than the wait.
            Assert.InRange(gaps[i], expected[i], expected[i] + 1.5);
        }
        // Nothing but logins may go out while no login has succeeded, however many tries were
        // made.
        Assert.Equal([ServerFunctions.FUNC_LOGIN], game.Wire.Requests.Select(r => r.Api).Distinct());
    }

    /// <summary>
    /// Earns a score offline, asks for the report and the score submission by hand, then brings the
    /// server back and fires one trigger. Both triggers must lead to the same sequence of requests.
    /// </summary>
    [Theory]
    [InlineData("a scene change")]
    [InlineData("a level end")]
    public void What_was_earned_while_the_server_was_down_reaches_it_in_order_at_the_next_scene_change_or_level_end(string trigger)
    {
        using var game = new AccountHost(server);
        game.Wire!.Down = true;
        game.LoginAsGuest();
        string id = game.UserId;
        game.Manager.RecordLevelResult(game.Scored(70), 0);
        HqNetworkTool.Instance.StartRoutine(game.Manager.HqReportData());
        HqNetworkTool.Instance.StartRoutine(HqNetworkTool.Instance.HqSubmitScore(70));
        game.Run(2);
        // The level result, the report and the score were all asked for by now, yet none may have
        // reached the wire.
        Assert.Equal([ServerFunctions.FUNC_LOGIN], game.Wire.Requests.Select(r => r.Api).Distinct());
        // Marks where the offline tries end, so that the order checked below starts with the first
        // request after the server is back.
        int before = game.Wire.Requests.Count;

        game.Wire.Down = false;
        if (trigger == "a scene change")
        {
            game.Host.LoadScene(ConstDef.SCENE_SELECT_EN);
        }
        else
        {
            game.Manager.RecordLevelResult(game.Scored(70, 20), 1);
        }
        // The report is the last request in the expected order, so its stored time leaving "0"
        // shows that the whole sequence has gone through.
        Assert.True(game.Until(() => game.Runtime.Preferences.GetString(ConstDef.CFG_REPORT_TIME, "0") != "0", 10), "the usage report never went");

        // `Distinct` keeps the first occurrence of each function: this checks the order in which
        // they first appear and allows repeats.
        Assert.Equal([ServerFunctions.FUNC_LOGIN, ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, ServerFunctions.FUNC_UPLOAD_SNAPSHOT, ServerFunctions.FUNC_SUBMIT_SCORE, ServerFunctions.FUNC_REPORT_DATA],
            game.Wire.Requests.Skip(before).Select(r => r.Api).Distinct());
        // The scene change adds no score and leaves 70; the level end brings a second level with
        // 20, which makes 90.
        long total = trigger == "a scene change" ? 70 : 90;
        Assert.Equal(total, server.Download(id, game.Token)!.mTotalScore);
        Assert.Equal(total, server.Leaderboard(id).totalScore);
        Assert.Equal(CloudLink.Confirmed, game.Manager.Link);
    }

    /// <summary>
    /// Plays on A, then B, then A again from one data folder, adding a level each time. The best
    /// scores 40, 25 and 10 end as a total of 75 on the first server, which missed the visit to the
    /// second.
    /// </summary>
    [Fact]
    public void Switching_to_a_second_server_and_back_keeps_one_token_per_server_and_the_first_accepts_every_request()
    {
        using var second = new GameServer();
        string folder = Directory.CreateTempSubdirectory("fruitrails-switch-").FullName;
        string id;
        string tokenA;
        using (var onA = new AccountHost(server, ServerSettings.Create(ServerA), folder))
        {
            onA.LoginAsGuest().Settled();
            onA.Manager.RecordLevelResult(onA.Scored(40), 0);
            onA.Settled();
            (id, tokenA) = (onA.UserId, onA.Token);
        }
        string tokenB;
        Wire wireB;
        using (var onB = new AccountHost(second, ServerSettings.Create(ServerB), folder))
        {
            onB.LoginAsGuest().Settled();
            onB.Manager.RecordLevelResult(onB.Scored(40, 25), 1);
            onB.Settled();
            (tokenB, wireB) = (onB.Token, onB.Wire!);
            // The id belongs to the player and lives in the shared folder, so it survives the
            // switch; only the token differs per server.
            Assert.Equal(id, onB.UserId);
        }
        using var back = new AccountHost(server, ServerSettings.Create(ServerA), folder);

        back.LoginAsGuest().Settled();
        back.Manager.RecordLevelResult(back.Scored(40, 25, 10), 2);
        HqNetworkTool.Instance.StartRoutine(HqNetworkTool.Instance.HqSubmitScore(LoginManager.activeUserInfoConfig.mTotalScore));
        back.Settled();

        Assert.NotEqual(tokenA, tokenB);
        Assert.Equal(tokenA, back.Token);
        // `&&` binds tighter than `||`: the header is checked on every request, and a body is
        // decrypted only when there is one. Together they show that A's token never went to B in
        // either place.
        Assert.DoesNotContain(wireB.Requests, r => r.Authorization == "Bearer " + tokenA || r.Body.Length > 0 && EncryptionHelper.Decrypt(r.Body).Contains(tokenA, StringComparison.Ordinal));
        Assert.All(back.Wire!.Requests, r => Assert.Equal("Bearer " + tokenA, r.Authorization));
        Assert.DoesNotContain(back.Log, l => l.Contains("failed", StringComparison.Ordinal) || l.Contains("does not know", StringComparison.Ordinal));
        Assert.Equal(CloudLink.Confirmed, back.Manager.Link);
        Assert.Equal(75, server.Download(id, tokenA)!.mTotalScore);
        Assert.Equal(75, server.Leaderboard(id).totalScore);
    }

    /// <summary>
    /// The server already holds the id under this token, so a login that made up a new one would be
    /// refused. Confirmation therefore proves that the token was carried over from the old
    /// preference key.
    /// </summary>
    [Fact]
    public void A_token_kept_per_id_alone_moves_to_the_current_server_and_still_works_there()
    {
        using var game = new AccountHost(server);
        string id = "platform-" + Guid.NewGuid().ToString("N");
        string token = server.Claim(id);
        string legacyKey = LoginTokenStore.LegacyKeyPrefix + EncryptionHelper.CalculateMD5(id);
        game.Runtime.Preferences.SetString(legacyKey, token);

        game.LoginAs(id).Settled();

        Assert.False(game.Runtime.Preferences.HasKey(legacyKey));
        // The host runs with its default settings, so the token is found here only if the default
        // address and `ServerA` lead to the same entry.
        Assert.Equal(token, LoginTokenStore.Get(game.Runtime.Preferences, ServerA, id));
        Assert.Equal(CloudLink.Confirmed, game.Manager.Link);
        Assert.NotNull(server.Download(id, token));
    }

    /// <summary>
    /// A new `GameServer` opened on the old data folder plays the reset store: the device still has
    /// its id, token and profile, while the server knows none of them.
    /// </summary>
    [Fact]
    public void A_server_whose_store_was_reset_is_claimed_again_with_the_same_secret_and_gets_the_profile_back()
    {
        string folder = Directory.CreateTempSubdirectory("fruitrails-reset-").FullName;
        string id;
        string token;
        using (var before = new AccountHost(server, dataFolder: folder))
        {
            before.LoginAsGuest().Settled();
            before.Manager.RecordLevelResult(before.Scored(55), 0);
            before.Settled();
            (id, token) = (before.UserId, before.Token);
        }
        using var reset = new GameServer();
        using var game = new AccountHost(reset, dataFolder: folder);

        game.LoginAsGuest().Settled();
        // mid-session the store is reset once more: the server answers that nobody holds the id
        game.Wire!.Answer(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, HttpStatusCode.Unauthorized, """{"errCode":9,"msg":"unclaimed"}""");
        game.Manager.RecordLevelResult(game.Scored(55, 5), 1);
        // The total is 55 from before the reset plus 5 from the new level. `Download` may find no
        // profile yet, hence the null check while waiting.
        Assert.True(game.Until(() => reset.Download(id, token)?.mTotalScore == 60, 10), "the profile never reached the reset server");

        Assert.Equal(token, game.Token);
        // One login belongs to the start and one to the claim after the "unclaimed" answer; a
        // third would mean the claim was repeated without need.
        Assert.Equal(2, game.Wire.To(ServerFunctions.FUNC_LOGIN).Count());
        Assert.Equal(CloudLink.Confirmed, game.Manager.Link);
    }

    /// <summary>
    /// `server.Claim` registers the id and its result is dropped, so the game cannot present the
    /// matching key. The refusal has to be final, unlike an outage.
    /// </summary>
    [Fact]
    public void A_server_that_holds_the_id_under_another_key_is_left_alone_and_the_progress_stays_here()
    {
        using var game = new AccountHost(server);
        game.Host.FrameSeconds = 0.5f;
        string id = "platform-" + Guid.NewGuid().ToString("N");
        server.Claim(id);

        game.LoginAs(id);
        game.Manager.RecordLevelResult(game.Scored(80), 0);
        HqNetworkTool.Instance.StartRoutine(HqNetworkTool.Instance.HqSubmitScore(80));
        // With the waits used for a server that is down, seven more tries would fall within 615 s,
        // so 700 s is long enough to expose any retry. The scene change that follows must not
        // start one either.
        game.Run(700);
        game.Host.LoadScene(ConstDef.SCENE_SELECT_EN);
        game.Run(10);

        Assert.Equal(CloudLink.KeyUnknown, game.Manager.Link);
        // Without `Distinct` the list has to be exactly one login, so a single retry or upload
        // fails the test.
        Assert.Equal([ServerFunctions.FUNC_LOGIN], game.Wire!.Requests.Select(r => r.Api));
        Assert.Equal(80, game.FileOf(id).mTotalScore);
        Assert.Equal(80, game.ProgressScores.First());
        Assert.Single(game.Log, l => l.Contains("does not know this device's key for " + id, StringComparison.Ordinal));
    }

    /// <summary>
    /// The server receives the first claim but the game never hears back. Repeating it works only
    /// with the same secret, since the id is then already held under it.
    /// </summary>
    [Theory]
    [InlineData("retried in the same session")]
    [InlineData("the game closed while waiting")]
    public void A_first_claim_whose_answer_was_lost_succeeds_when_repeated_with_the_same_secret(string when)
    {
        string folder = Directory.CreateTempSubdirectory("fruitrails-lost-").FullName;
        var first = new AccountHost(server, dataFolder: folder);
        first.Wire!.LoseAnswer(ServerFunctions.FUNC_LOGIN);
        first.LoginAsGuest();
        string id = first.UserId;
        // Taken from the request body rather than from the game's state, because this is the
        // secret the server was really given.
        string secret = ProtocolJson.FromJson<LoginInfoReq>(EncryptionHelper.Decrypt(first.Wire.To(ServerFunctions.FUNC_LOGIN).First().Body)).loginToken!;
        AccountHost game = first;
        if (when == "the game closed while waiting")
        {
            first.Dispose();
            game = new AccountHost(server, dataFolder: folder);
            game.LoginAsGuest();
        }
        // Disposes whichever host is current: the first one when the session goes on, or its
        // successor when the game was closed and reopened.
        using (game)
        {
            Assert.True(game.Until(() => game.Manager.Link == CloudLink.Confirmed, 20), "the repeated claim was never confirmed");
            game.Settled();

            Assert.Equal(43, secret.Length);
            Assert.Equal(secret, game.Token);
            Assert.NotNull(server.Download(id, secret));
            // After a restart `game.Wire` is the new host's and holds only its own logins; in the
            // same session the lost first claim is among them.
            Assert.All(game.Wire!.To(ServerFunctions.FUNC_LOGIN), r => Assert.Equal(secret, ProtocolJson.FromJson<LoginInfoReq>(EncryptionHelper.Decrypt(r.Body)).loginToken));
        }
    }
}
