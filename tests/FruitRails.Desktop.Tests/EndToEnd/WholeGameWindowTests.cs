using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Config;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.EndToEnd;

/// <summary>
/// The whole game in the real window, driven by an input script: launch, privacy consent, the guest login against
/// the game server the game starts beside it, the selection screen, the level grid, level 1 played to a pass with
/// the catalogue's bot, the pass page, the next level, the settings panel, back to the grid and the leaderboard.
/// Each screen is written as a picture (to FRUITRAILS_SCREENS_OUT when set, for the documentation).
/// </summary>
[Collection(nameof(DesktopHostTests))]
public sealed class WholeGameWindowTests
{
    private static readonly Vector2 Agree = new(2.1f, -2.2f);
    private static readonly Vector2 NextLevel = new(2.6f, -2.3f);
    private static readonly Vector2 SettingsReturn = new(-2.9f, -1.85f);
    private static readonly Vector2 GridBack = new(-10.5f, 4.55f);

    [DisplayFact]
    public void The_game_goes_from_launch_through_a_passed_level_to_the_leaderboard()
    {
        LevelOnePlan plan = LevelOnePlan.Make(mainland: true);
        string data = Directory.CreateTempSubdirectory("fruitrails-whole-game-").FullName;
        string shots = Environment.GetEnvironmentVariable("FRUITRAILS_SCREENS_OUT") is { Length: > 0 } outDir
            ? Directory.CreateDirectory(outDir).FullName
            : Directory.CreateTempSubdirectory("fruitrails-screens-").FullName;
        int port = ScriptBuilder.FreePort();
        string server = $"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}/pellmark/PellmarkServlet";
        var script = new ScriptBuilder(shots);

        script.Shot(120, "welcome-consent");
        script.Click(150, Agree);
        script.Shot(450, "select");
        script.Click(460, SelectScene.LevelCardPosition);
        script.Shot(530, "grid");
        int release = script.Click(540, plan.Card);
        foreach ((int frame, Vector2 world) in plan.Presses)
        {
            script.Press(release + frame, world);
        }
        script.Shot(release + plan.Presses[plan.Presses.Count / 2].Frame + 20, "play");
        int passed = release + plan.PassShown;
        script.Shot(passed + 150, "pass-panel");
        int next = script.Click(passed + 170, NextLevel);
        script.Shot(next + 100, "next-level");
        int settings = script.Click(next + 330, PlaySceneMenus.GearPosition);
        script.Shot(settings + 70, "settings");
        int grid = script.Click(settings + 90, SettingsReturn);
        script.Shot(grid + 70, "grid-after-pass");
        int select = script.Click(grid + 90, GridBack);
        int rank = script.Click(select + 40, SelectScene.RankCardPosition);
        script.Shot(rank + 240, "leaderboard");
        int end = rank + 250;
        script.Quit(end);
        string input = Path.Combine(data, "whole-game.txt");
        File.WriteAllText(input, script.Text);

        // the documentation's pictures are taken at each window shape it shows (FRUITRAILS_SCREENS_SIZE)
        string size = Environment.GetEnvironmentVariable("FRUITRAILS_SCREENS_SIZE") is { Length: > 0 } asked ? asked : "1280x720";
        DesktopApp.Result run = DesktopApp.Run(["--verbose", "--size", size, "--server", server, "--input", input, "--frames", (end + 10).ToString(CultureInfo.InvariantCulture)],
            dataDir: data, timeoutSeconds: 300, environment: DesktopApp.Locale("zh_CN.UTF-8"));

        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("Started the game server", run.Errors, StringComparison.Ordinal);
        string log = string.Concat(Directory.GetFiles(Path.Combine(data, "logs"), "fruitrails-*.log").Select(File.ReadAllText));
        Assert.Contains("Host: platformHandle(zivu, yes)", log, StringComparison.Ordinal);
        Assert.Contains("gotoNextLevel, mCurrentLevelIndex is :1", log, StringComparison.Ordinal);
        Assert.Contains("ClassicRankList", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[ERR]", log, StringComparison.Ordinal);
        using (var consent = new Picture(Path.Combine(shots, "welcome-consent.png")))
        {
            Vector2 pill = Agree + new Vector2(-1.1f, -0.1f);
            Assert.True(IsGreen(consent.AtWorld(pill)), $"no green Agree button: {consent.AtWorld(pill)}");
        }
        using (var pass = new Picture(Path.Combine(shots, "pass-panel.png")))
        {
            // a pass earns at least the first star
            (int r, int g, int b) = pass.AtWorld(new Vector2(-2.3f, 1.35f));
            Assert.True(r > 200 && g > 150 && b < 120, $"no gold first star on the pass page: {(r, g, b)}");
        }
        using (var settingsShot = new Picture(Path.Combine(shots, "settings.png")))
        {
            Assert.True(IsGreen(settingsShot.AtWorld(new Vector2(2.3f, SettingsPanel.MusicRowY))), "the music switch is not drawn on");
        }
        using (var board = new Picture(Path.Combine(shots, "leaderboard.png")))
        {
            // the first row's gold medal: the guest who just passed level 1 is on the board
            (int r, int g, int b) = board.AtWorld(new Vector2(-5.4f, FruitRails.Game.Scenes.RankScene.ViewportCentre.Y + (FruitRails.Game.Scenes.RankScene.ViewportSize.Y / 2f) - 0.46f));
            Assert.True(r > 200 && g > 150 && b < 120, $"no first row with its medal: {(r, g, b)}");
        }
        // the game stopped the server it started
        Assert.False(Answers(port), "the game server still answers after the game closed");
    }

    private static bool IsGreen((int R, int G, int B) c) => c.G > 150 && c.R < 160 && c.B < 120;

    private static bool Answers(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
