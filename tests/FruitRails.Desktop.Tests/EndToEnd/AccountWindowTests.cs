/*
 * Runs the real game on scripts of clicks at fixed frames and judges it by what it leaves behind:
 * profile and progress files, logs, pictures and the servers' records. Play writes the script,
 * runs the game to its end and answers the log text that run added; Session scripts a short start
 * on top of it, and PassLevelOne scripts a won first level. Sessions given the same data folder
 * inherit identity, tokens and consent from one another, so their order matters. The test of the
 * late server starts the game directly, because it has to act while the game runs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Storage;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FruitRails.Game.Scenes;
using FruitRails.Protocol;
using Xunit;
using Xunit.Abstractions;

namespace FruitRails.Desktop.Tests.EndToEnd;

/// <summary>
/// The player's identity and progress in the real window against real server processes: a start while the server is
/// down, a switch to a second server and back, damaged preferences and a damaged profile.
/// </summary>
[Collection(nameof(DesktopHostTests))]
public sealed class AccountWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Clicks are given in world units and the script gets no answer: if the layout moves, a click
    /// misses and only a later check notices.
    /// </summary>
    private static readonly Vector2 Agree = new(2.1f, -2.2f);
    private static readonly Vector2 PassHome = new(-2.6f, -2.3f);

    // the servers are the tests' own: the game must not start one beside it
    // the Chinese edition's flow (consent first) unless a run names its edition
    private static readonly Dictionary<string, string> NoLocalServer = new(DesktopApp.Locale("zh_CN.UTF-8")) { [Host.LocalGameServer.StartVariable] = "off" };

    [DisplayFact]
    public void A_level_passed_while_the_server_was_down_is_on_its_leaderboard_within_10_s_of_the_next_scene_change()
    {
        LevelOnePlan plan = LevelOnePlan.Make(mainland: true);
        string data = Folder("offline-start");
        string shots = Folder("offline-shots");
        // The port is chosen before anything listens on it, so the game can be given the address
        // of a server that starts later.
        int port = GameServerProcess.FreePort();
        var script = new ScriptBuilder(shots);
        // Later frames are counted from the one where the pass page shows, so a change in the plan
        // moves them all along.
        int passed = PassLevelOne(script, plan);
        script.Shot(passed + 60, "pass-offline");
        // time for the test to start the server
        int grid = script.Click(passed + 900, PassHome);
        int level2 = script.Click(grid + 120, plan.NextCard);
        // This picture is also a signal: the test waits for its file to learn that level 2 has
        // started.
        script.Shot(level2 + 1, "level2-start");
        script.Shot(level2 + 700, "level2");
        // Ten frames before the limit passed as --frames, which ends the run if the scripted quit
        // does not.
        script.Quit(level2 + 710);
        string input = Path.Combine(data, "script.txt");
        File.WriteAllText(input, script.Text);

        using DesktopApp.Running app = DesktopApp.Start(Arguments(ServerUrl(port), input, level2 + 720), dataDir: data, environment: NoLocalServer);
        UserInfoConfig? earned = null;
        // Reads the profile from disk while the game runs, until it shows a score. An exit of the
        // game ends the wait too, so a crash does not cost the full 240 seconds.
        Assert.True(SpinWait.SpinUntil(() => (earned = IdentityRecovery.LastProfile(data)) is { mTotalScore: > 0 } || app.HasExited, TimeSpan.FromSeconds(240)),
            "level 1 was never passed");
        // After an early exit there may be no profile at all. The server is started only below
        // this point, so the pass was certainly earned without one.
        Assert.NotNull(earned);
        using GameServerProcess server = GameServerProcess.Start(port, Folder("offline-server"));
        // Nothing has arrived yet, so a total seen later was sent after the server came up.
        Assert.Equal(0, server.LeaderboardTotal(earned.mUserId));
        string sceneChange = Path.Combine(shots, "level2-start.png");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(sceneChange) || app.HasExited, TimeSpan.FromSeconds(120)), "level 2 was never started");
        var since = Stopwatch.StartNew();
        // The answer is kept and asserted after the game has ended, so the run finishes either
        // way.
        bool onBoard = SpinWait.SpinUntil(() => server.LeaderboardTotal(earned.mUserId) == earned.mTotalScore, TimeSpan.FromSeconds(10));
        double seconds = since.Elapsed.TotalSeconds;
        DesktopApp.Result run = app.Wait(120);

        Assert.True(onBoard, $"the total {earned.mTotalScore} was not on the leaderboard within 10 s of starting level 2");
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.Errors}");
        // The leaderboard holds only the total; this shows that the uploaded profile arrived as
        // well, read with the token the game stored.
        Assert.Equal(earned.mTotalScore, server.Snapshot(earned.mUserId, Token(data, ServerUrl(port), earned.mUserId))!.mTotalScore);
        output.WriteLine($"the total was on the leaderboard {seconds:F2} s after level 2 started");
        Assert.InRange(seconds, 0, 10);
    }

    [DisplayFact]
    public void Switching_to_a_second_server_and_back_leaves_the_first_accepting_every_request()
    {
        string data = Folder("switch");
        string shots = Folder("switch-shots");
        using GameServerProcess first = GameServerProcess.Start(GameServerProcess.FreePort(), Folder("switch-first"));
        using GameServerProcess second = GameServerProcess.Start(GameServerProcess.FreePort(), Folder("switch-second"));

        // The elements are evaluated in order, so the three sessions run one after another on the
        // same data folder. Consent is clicked only in the first; the answer is remembered after
        // that.
        string[] logs =
        [
            Session(data, shots, first.Url, "first", consent: true),
            Session(data, shots, second.Url, "second", consent: false),
            Session(data, shots, first.Url, "back", consent: false),
        ];

        string id = IdentityRecovery.LastProfile(data)!.mUserId;
        // Tokens are stored by server address and player id, so the visit to the second server
        // must not have replaced the first one's.
        string tokenFirst = Token(data, first.Url, id);
        string tokenSecond = Token(data, second.Url, id);
        Assert.NotEqual(tokenFirst, tokenSecond);
        Assert.DoesNotContain("Token check refused", first.Output + second.Output, StringComparison.Ordinal);
        Assert.All(logs, log => Assert.DoesNotContain("handlePostFail", log, StringComparison.Ordinal));
        // Only the return to the first server is looked at here: login, load and upload must each
        // have succeeded with the token kept from before.
        Assert.All(["POST_LOGIN", "POST_LOAD_SNAPSHOT", "POST_UPLOAD_SNAPSHOT"],
            flag => Assert.Contains("handlePostSuccess, operationFlag is: " + flag, logs[2], StringComparison.Ordinal));
        Assert.NotNull(first.Snapshot(id, tokenFirst));
        // A token is good only on the server that issued it; the second answers no snapshot for
        // the first one's.
        Assert.Null(second.Snapshot(id, tokenFirst));
    }

    [DisplayFact]
    public void A_server_that_holds_the_id_under_another_key_is_named_on_the_selection_screen_and_left_alone()
    {
        string data = Folder("key-unknown");
        string shots = Folder("key-unknown-shots");
        using GameServerProcess home = GameServerProcess.Start(GameServerProcess.FreePort(), Folder("key-unknown-home"));
        using GameServerProcess other = GameServerProcess.Start(GameServerProcess.FreePort(), Folder("key-unknown-other"));
        Session(data, shots, home.Url, "home", consent: true);
        string id = IdentityRecovery.LastProfile(data)!.mUserId;
        // Done before the game first contacts this server, so the id is already taken there when
        // the device presents its own key.
        other.ClaimForSomeoneElse(id);

        string log = Session(data, shots, other.Url, "refused", consent: false);
        string english = Session(data, shots, other.Url, "refused-en", consent: false, edition: "en");

        Assert.Contains("does not know this device's key for " + id, log, StringComparison.Ordinal);
        Assert.Contains("does not know this device's key for " + id, english, StringComparison.Ordinal);
        // one refusal per start: no retry loop
        Assert.Equal(2, other.Output.Split('\n').Count(l => l.Contains("loginConfirm refused with 401, errCode 3", StringComparison.Ordinal)));
        foreach (string shot in (string[])["refused-select.png", "refused-en-select.png"])
        {
            // Tries 100 points on a horizontal line through the notice, from 5.0 units left to 4.9
            // right in steps of 0.1. One pixel with all three channels below 120 counts as text.
            using var screen = new Picture(Path.Combine(shots, shot));
            // the notice's dark text on its light card under the mode cards
            Assert.True(Enumerable.Range(-50, 100).Any(x => screen.AtWorld(KeyUnknownNotice.Position + new Vector2(x / 10f, 0f)) is ( < 120, < 120, < 120)), "no notice drawn in " + shot);
        }
    }

    [DisplayFact]
    public void Damaged_preferences_and_then_a_damaged_profile_while_offline_keep_the_identity_and_the_progress()
    {
        LevelOnePlan plan = LevelOnePlan.Make(mainland: true);
        string data = Folder("damaged");
        string shots = Folder("damaged-shots");
        int port = GameServerProcess.FreePort();
        // Kept in a variable because the server is started again later on the same folder and
        // port; the address must stay the same too, as the token is stored under it.
        string serverData = Folder("damaged-server");
        string url = ServerUrl(port);
        string id;
        long total;
        // The end of this block stops the server, which is what makes the later session an offline
        // one.
        using (GameServerProcess server = GameServerProcess.Start(port, serverData))
        {
            var script = new ScriptBuilder(shots);
            int passed = PassLevelOne(script, plan);
            script.Quit(passed + 240);
            Play(data, url, script, passed + 250);
            UserInfoConfig played = IdentityRecovery.LastProfile(data)!;
            (id, total) = (played.mUserId, played.mTotalScore);
            Assert.True(total > 0, "level 1 was not passed");
            // The server must hold the pass before anything is damaged, or the comparisons at the
            // end would prove nothing about keeping it.
            Assert.True(SpinWait.SpinUntil(() => server.LeaderboardTotal(id) == total, TimeSpan.FromSeconds(10)), "the pass never reached the server");

            // the preferences damaged: the consent is asked again, the player is who the profile file says
            string prefs = Path.Combine(data, "prefs.json");
            // The first 40 characters remain, which leaves the JSON broken off. The login token is
            // in this file as well, so the next session has to be accepted without it.
            File.WriteAllText(prefs, File.ReadAllText(prefs)[..40]);
            string recovered = Session(data, shots, url, "recovered", consent: true, toGrid: true);
            Assert.Contains("recovered " + id, recovered, StringComparison.Ordinal);
            Assert.DoesNotContain("handlePostFail", recovered, StringComparison.Ordinal);
        }
        AssertKept(data, id, total);

        // the profile damaged while the server is down: rebuilt from the progress, nothing uploaded
        string profile = Path.Combine(data, EncryptionHelper.CalculateMD5(id));
        // The file is named by the MD5 of the id; its first 20 characters remain, so it exists but
        // cannot be read as a profile.
        File.WriteAllText(profile, File.ReadAllText(profile)[..20]);
        string offline = Session(data, shots, url, "offline", consent: false, toGrid: true);
        Assert.Contains("rebuilt from defaults", offline, StringComparison.Ordinal);
        AssertKept(data, id, total);

        using GameServerProcess back = GameServerProcess.Start(port, serverData);
        string online = Session(data, shots, url, "online-again", consent: false);
        Assert.DoesNotContain("handlePostFail", online, StringComparison.Ordinal);
        // A rebuilt profile with a lower score, once uploaded, would show here as a smaller total.
        Assert.Equal(total, back.Snapshot(id, Token(data, url, id))!.mTotalScore);
        Assert.Equal(total, back.LeaderboardTotal(id));
        using var grid = new Picture(Path.Combine(shots, "offline-grid.png"));
        Assert.NotNull(grid);
    }

    /// <summary>A first start: the consent, the level grid and level 1 played to a pass; answers the frame the pass page shows.</summary>
    private static int PassLevelOne(ScriptBuilder script, LevelOnePlan plan)
    {
        script.Click(150, Agree);
        script.Click(460, SelectScene.LevelCardPosition);
        // Click answers a frame number, and the plan's presses are counted from it: a press
        // planned for frame 30 is sent at release + 30.
        int release = script.Click(540, plan.Card);
        foreach ((int frame, Vector2 world) in plan.Presses)
        {
            script.Press(release + frame, world);
        }
        return release + plan.PassShown;
    }

    private static void AssertKept(string data, string id, long total)
    {
        // An MD5 in hex has 32 characters, so exactly one such name means that no second player
        // was created beside the first.
        Assert.Single(Directory.GetFiles(data).Select(Path.GetFileName), name => name!.Length == 32);
        Assert.Equal(id, IdentityRecovery.LastProfile(data)!.mUserId);
        Assert.Equal(total, IdentityRecovery.LastProfile(data)!.mTotalScore);
        // The progress file is checked apart from the profile, since the profile is rebuilt from
        // it. Index 0 is level 1, whose score is the whole total as no other level was passed.
        UILayoutYamlCfg progress = EncipheredYamlFile.Read<UILayoutYamlCfg>(Path.Combine(data, ConstDef.CFG_LEVEL_PART_PATH_1));
        Assert.Equal(total, progress.mLevelUnitList[0].mUnitGetScore);
        Assert.True(progress.mLevelUnitList[1].mIsFinished, "level 2 is no longer open");
    }

    /// <summary>One start up to the selection screen (and the level grid), its picture taken; answers the session's log.</summary>
    private static string Session(string data, string shots, string url, string name, bool consent, bool toGrid = false, string edition = "zh")
    {
        var script = new ScriptBuilder(shots);
        if (consent)
        {
            // Only when the consent page is expected; otherwise the click would land on whatever
            // is shown there.
            script.Click(150, Agree);
        }
        script.Shot(420, name + "-select");
        // Without the grid the script quits at frame 440 and the limit is 450; with it, 530 and
        // 540, which leaves room for the picture at 520.
        int end = 440;
        if (toGrid)
        {
            script.Click(440, SelectScene.LevelCardPosition);
            script.Shot(520, name + "-grid");
            end = 530;
        }
        script.Quit(end);
        return Play(data, url, script, end + 10, edition);
    }

    private static string Play(string data, string url, ScriptBuilder script, int frames, string edition = "zh")
    {
        string input = Path.Combine(data, "script.txt");
        File.WriteAllText(input, script.Text);
        // Remembers how long each log was. If one grew from 5000 to 8000 characters, the last 3000
        // are answered; a log first created during the run counts from 0 and is taken whole.
        Dictionary<string, int> before = LogFiles(data).ToDictionary(f => f, f => File.ReadAllText(f).Length);
        using DesktopApp.Running app = DesktopApp.Start([.. Arguments(url, input, frames), "--edition", edition], dataDir: data, environment: NoLocalServer);
        // The log is read only after the process has ended, when nothing more is added to it.
        DesktopApp.Result run = app.Wait(300);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.Errors}");
        // the log of a day is appended to: this session's part is what came after
        return string.Concat(LogFiles(data).Select(f => File.ReadAllText(f)[before.GetValueOrDefault(f)..]));
    }

    /// <summary>
    /// Before the first run there is no logs folder, and GetFiles would throw on it; an empty list
    /// stands for that.
    /// </summary>
    private static string[] LogFiles(string data) =>
        Directory.Exists(Path.Combine(data, "logs")) ? Directory.GetFiles(Path.Combine(data, "logs"), "fruitrails-*.log") : [];

    private static string[] Arguments(string url, string input, int frames) =>
        ["--verbose", "--size", "1280x720", "--server", url, "--input", input, "--frames", frames.ToString(CultureInfo.InvariantCulture)];

    private static string ServerUrl(int port) => $"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}/pellmark/PellmarkServlet";

    /// <summary>
    /// Opens the preferences file anew on each call, so it sees what the latest session stored. The
    /// address must be the one the game was started with.
    /// </summary>
    private static string Token(string data, string url, string id) =>
        LoginTokenStore.Get(new Preferences(Path.Combine(data, "prefs.json"), new EngineLog(null)), url, id);

    /// <summary>
    /// Each call makes a new folder, even for the same name, so sessions that belong together must
    /// pass the path on.
    /// </summary>
    private static string Folder(string name) => Directory.CreateTempSubdirectory("fruitrails-account-" + name + "-").FullName;
}
