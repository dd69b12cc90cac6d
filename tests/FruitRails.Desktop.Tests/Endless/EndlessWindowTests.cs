/*
 * Runs the game as a separate process with a scripted input file, then judges it by what it leaves
 * behind: exit code, logs, replay files and screenshots. Each test prepares a fresh data folder,
 * writes its script there, and calls DesktopApp.Run, which has to finish before the files are
 * read. Colours are sampled at world positions, so the checks depend on the scene layout and on
 * the frames at which the script takes its pictures. The endless card is opened by writing
 * progress into the data folder before the launch, and the boards are served by BoardStubServer.
 */
using System.Globalization;
using System.Numerics;
using FruitRails.Desktop.Tests.EndToEnd;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Engine.Hosting;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FruitRails.Game.Replays;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.Endless;

/// <summary>
/// The endless mode in the real window: the locked card before level 10 is passed, an unshot run from the open card to
/// its result page, and the leaderboard's three boards in both editions. Screenshots go to FRUITRAILS_SCREENS_OUT when
/// set (docs/screens/).
/// </summary>
[Collection(nameof(DesktopHostTests))]
public sealed class EndlessWindowTests
{
    /// <summary>
    /// A loopback address for the two runs that start no stub; the boards test passes its stub's
    /// Url instead.
    /// </summary>
    private const string NoServer = "http://127.0.0.1:9/pellmark/PellmarkServlet";

    /// <summary>
    /// An empty variable counts as unset, so the pictures then go to a new temporary folder.
    /// </summary>
    private static string Shots() => Environment.GetEnvironmentVariable("FRUITRAILS_SCREENS_OUT") is { Length: > 0 } outDir
        ? Directory.CreateDirectory(outDir).FullName
        : Directory.CreateTempSubdirectory("fruitrails-screens-").FullName;

    /// <summary>
    /// Presses the card on fresh progress and proves the refusal three ways: the press is in the
    /// log, no run or replay folder appears, and the card's picture moves.
    /// </summary>
    [DisplayFact]
    public void Before_level_10_is_passed_the_card_is_locked_and_a_press_stays_on_the_selection()
    {
        string data = DesktopApp.NewDataDir();
        string shots = Shots();
        var script = new ScriptBuilder(shots);
        // One frame before the press, so this picture shows the card at rest; the one at frame 66
        // catches it six frames into the shake.
        script.Shot(59, "endless-locked");
        script.Click(60, SelectScene.LimitlessCardPosition);
        script.Shot(66, "endless-locked-shake");
        script.Quit(200);
        string input = Path.Combine(data, "locked.txt");
        File.WriteAllText(input, script.Text);

        DesktopApp.Result run = DesktopApp.Run(["--verbose", "--edition", "en", "--scene", ConstDef.SCENE_SELECT_EN, "--size", "1280x720",
            "--server", NoServer, "--input", input, "--frames", "210"], dataDir: data, timeoutSeconds: 180, environment: DesktopApp.Locale("en_US.UTF-8"));

        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.Errors}");
        string log = Log(data);
        Assert.Contains("delegate, button name is: Button_Limitless", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Endless run", log, StringComparison.Ordinal);
        // The folder itself must be missing, so even an empty one fails the test.
        Assert.False(Directory.Exists(Path.Combine(data, ReplayStore.FolderName)), "a locked card started a run");
        using var still = new Picture(Path.Combine(shots, "endless-locked.png"));
        using var shaking = new Picture(Path.Combine(shots, "endless-locked-shake.png"));
        // the shaking card changes far more between the two pictures than the breathing leaderboard card beside it
        int shaken = Change(still, shaking, SelectScene.LimitlessCardPosition);
        int breathing = Change(still, shaking, SelectScene.RankCardPosition);
        // The shake must pass both limits. With a breathing change of 1000 it has to exceed 3000;
        // with 0 the floor of 2000 decides, so slight drawing noise cannot pass as a shake.
        Assert.True(shaken > 3 * Math.Max(breathing, 1) && shaken > 2000, $"the locked card did not shake: {shaken} against {breathing}");
    }

    [DisplayFact]
    public void After_level_10_an_unshot_run_overflows_to_its_result_page_and_leaves_a_verified_replay()
    {
        string data = DesktopApp.NewDataDir();
        // Has to come before the launch, since the game is a process of its own and learns of the
        // passed level from the data folder.
        PassLevelTen(data);
        string shots = Shots();
        var script = new ScriptBuilder(shots);
        script.Shot(50, "endless-unlocked");
        int start = script.Click(60, SelectScene.LimitlessCardPosition);
        // Later frames are counted from the value Click returns, so moving the first click shifts
        // the rest of the script with it.
        script.Shot(start + 600, "endless-wave");
        // an unshot first wave overflows within 45 s of play
        int end = start + 3300;
        script.Shot(end, "endless-result");
        script.Quit(end + 10);
        string input = Path.Combine(data, "endless.txt");
        File.WriteAllText(input, script.Text);

        // The run lasts over 3300 frames against 210 in the locked test, hence the longer timeout.
        DesktopApp.Result run = DesktopApp.Run(["--verbose", "--edition", "en", "--scene", ConstDef.SCENE_SELECT_EN, "--size", "1280x720",
            "--server", NoServer, "--input", input, "--frames", (end + 20).ToString(CultureInfo.InvariantCulture)],
            dataDir: data, timeoutSeconds: 400, environment: DesktopApp.Locale("en_US.UTF-8"));

        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("[ERR]", Log(data), StringComparison.Ordinal);
        string[] kept = Directory.GetFiles(Path.Combine(data, ReplayStore.FolderName), "endless-*" + ReplayFile.Extension);
        Assert.Single(kept);
        Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayStore.FolderName, ReplayStore.OutboxName), "endless-*"));
        Replay replay = ReplayFile.Read(File.ReadAllBytes(kept[0]));
        // No shot is fired, so the run has to end in its first wave; a higher number would mean
        // the chain was cleared somehow.
        Assert.Equal((ReplayMode.Endless, 1), (replay.Header.Mode, replay.Result.Wave));
        ReplayVerification proved = ReplayVerifier.Verify(replay);
        // The replay must be confirmed by the verifier as well as readable; its reason becomes the
        // failure message.
        Assert.True(proved.Outcome == ReplayOutcome.Matched, proved.Reason);
        using var page = new Picture(Path.Combine(shots, "endless-result.png"));
        // the result card (cream) stands in the middle of the screen, in front of whatever chain stood behind it
        for (float x = -3.8f; x <= 3.8f; x += 0.4f)
        {
            (int r, int g, int b) = page.AtWorld(new Vector2(x, 0.6f));
            // Sampled about every 0.4 units across the card at one height, so a single point
            // covered by something darker fails the test.
            Assert.True(r > 200 && g > 180 && b > 120, $"no result card at x {x}: {(r, g, b)}");
        }
    }

    /// <summary>
    /// Opens the rank scene directly, once for each edition with its own scene and locale, then
    /// clicks through the endless and daily tabs.
    /// </summary>
    [DisplayTheory]
    [InlineData("en", "en_US.UTF-8")]
    [InlineData("zh", "zh_CN.UTF-8")]
    public void The_leaderboard_tabs_show_the_three_boards(string edition, string locale)
    {
        using var server = new BoardStubServer();
        string data = DesktopApp.NewDataDir();
        string shots = Shots();
        var script = new ScriptBuilder(shots);
        // Taken before a tab is clicked, so it shows the board the scene opens with, type 0.
        script.Shot(150, $"rank-total-{edition}");
        int endless = script.Click(160, new Vector2(0f, 3.3f));
        // The 120 frames after a tab click leave time for the request to be answered and the rows
        // to be drawn.
        script.Shot(endless + 120, $"rank-endless-{edition}");
        int daily = script.Click(endless + 130, new Vector2(3.7f, 3.3f));
        script.Shot(daily + 120, $"rank-daily-{edition}");
        script.Quit(daily + 130);
        string input = Path.Combine(data, "boards.txt");
        File.WriteAllText(input, script.Text);

        DesktopApp.Result run = DesktopApp.Run(["--verbose", "--edition", edition, "--scene", edition == "en" ? ConstDef.SCENE_RANK_EN : ConstDef.SCENE_RANK_ZH,
            "--size", "1280x720", "--server", server.Url, "--input", input, "--frames", (daily + 140).ToString(CultureInfo.InvariantCulture)],
            dataDir: data, timeoutSeconds: 180, environment: DesktopApp.Locale(locale));

        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.Errors}");
        // The stub is still running here and its loop may add to the list, so the read takes the
        // same lock.
        lock (server.Asked)
        {
            // Repeated requests are allowed: 0, 0, 1, 2 still reduces to 0, 1, 2. The order is
            // that of first appearance, so it also proves the order of the tabs.
            Assert.Equal([0, 1, 2], server.Asked.Select(a => a.Type).Distinct());
            // The day depends on when the test runs, so the form of the date is matched instead of
            // a fixed value. Last finds an entry because the line above has proved that type 2 was
            // asked.
            Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", server.Asked.Last(a => a.Type == 2).Date);
        }
        using var total = new Picture(Path.Combine(shots, $"rank-total-{edition}.png"));
        using var daily2 = new Picture(Path.Combine(shots, $"rank-daily-{edition}.png"));
        // the chosen tab is orange, the others grey
        Assert.True(IsOrange(total.AtWorld(new Vector2(-3.7f, 3.05f))) && !IsOrange(total.AtWorld(new Vector2(3.7f, 3.05f))), "the levels tab is not the chosen one");
        Assert.True(IsOrange(daily2.AtWorld(new Vector2(3.7f, 3.05f))) && !IsOrange(daily2.AtWorld(new Vector2(-3.7f, 3.05f))), "the daily tab is not the chosen one");
    }

    /// <summary>How much a card's picture differs between two screenshots: colour distance summed over a grid on it.</summary>
    private static int Change(Picture a, Picture b, Vector2 centre)
    {
        // The grid has about 37 by 45 points, some 1665 in all, so the sum grows with the area
        // that changed as well as with the strength of the change.
        int sum = 0;
        for (float x = -1.8f; x <= 1.8f; x += 0.1f)
        {
            for (float y = -2.2f; y <= 2.2f; y += 0.1f)
            {
                // Both pictures are read at the same world point, so a card that stands still adds
                // little and a moved edge adds much.
                sum += Picture.Distance(a.AtWorld(centre + new Vector2(x, y)), b.AtWorld(centre + new Vector2(x, y)));
            }
        }
        return sum;
    }

    /// <summary>
    /// The bounds on green keep out red below and yellow or white above: (240, 140, 40) passes,
    /// while a grey such as (150, 150, 150) already fails on red.
    /// </summary>
    private static bool IsOrange((int R, int G, int B) c) => c.R > 200 && c.G is > 90 and < 190 && c.B < 90;

    /// <summary>
    /// Joins the matching log files, so a check holds however many the run wrote. A missing logs
    /// folder throws, which fails the test.
    /// </summary>
    private static string Log(string data) =>
        string.Concat(Directory.GetFiles(Path.Combine(data, "logs"), "fruitrails-*.log").Select(File.ReadAllText));

    /// <summary>Level 10's best score above 0 in the data folder's progress file, as passing it leaves it.</summary>
    private static void PassLevelTen(string data)
    {
        // A windowless host on the same data folder lets the game's own code write the progress
        // file. It is disposed on return, before the window starts.
        using var host = new HeadlessHost(null, new HeadlessOptions { DataFolder = data });
        LevelConfigController progress = LevelConfigController.For(host.Runtime);
        UILayoutYamlCfg record = progress.loadlYaml();
        // Score and finished flag are set together, so the record agrees with itself as a passed
        // level.
        record.mLevelUnitList[FruitRails.Game.Endless.EndlessUnlock.LevelIndex].mUnitGetScore = 320;
        record.mLevelUnitList[FruitRails.Game.Endless.EndlessUnlock.LevelIndex].mIsFinished = true;
        progress.saveYaml(record);
    }
}
