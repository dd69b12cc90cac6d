using System.Globalization;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Config;
using FruitRails.Game.Controls;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.EndToEnd;

/// <summary>Escape in the real window, scene by scene: what it presses, and where the game is afterwards.</summary>
[Collection(nameof(DesktopHostTests))]
public sealed class EscapeWindowTests
{
    [DisplayTheory]
    // scene started, frame of the first Escape, the log lines it must leave, in order
    [InlineData(ConstDef.SCENE_WELCOME_ZH, 120, "Back: pressed 'Exit_btn' in WelcomeScene_zh|Host: platformHandle(zivu, no)")]
    [InlineData(ConstDef.SCENE_SELECT_LEVEL_ZH, 60, "Back: pressed 'button_return_selectlevel' in SelectLevelUI_BigIcon_zh")]
    // no server answers here, so the leaderboard's failure panel is up at once: back is its button, to the selection
    [InlineData(ConstDef.SCENE_RANK_ZH, 60, "Back: pressed 'Get_Rank_Dialog_retry_btn_en' in RankScene_zh")]
    [InlineData(ConstDef.SCENE_MAIN_ZH, 300, "Back: pressed 'setting_btn' in main_landscape_zh|Back: pressed 'setting_close_btn' in main_landscape_zh")]
    public void Escape_is_back_in_each_scene(string scene, int frame, string expected)
    {
        string data = Directory.CreateTempSubdirectory("fruitrails-escape-").FullName;
        var script = new ScriptBuilder(data);
        script.Tap(frame, "Escape");
        // a second Escape: in a level it closes the pause panel again
        script.Tap(frame + 80, "Escape");
        script.Shot(frame + 60, "after-escape");
        script.Quit(frame + 150);
        string input = Path.Combine(data, "escape.txt");
        File.WriteAllText(input, script.Text);

        DesktopApp.Result run = DesktopApp.Run(["--verbose", "--size", "1280x720", "--scene", scene, "--input", input,
            "--frames", (frame + 160).ToString(CultureInfo.InvariantCulture)], dataDir: data);

        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.Errors}");
        AssertInOrder(Log(data), expected.Split('|'));
    }

    [DisplayFact]
    public void On_the_selection_screen_escape_asks_first_and_quits_the_game_on_yes()
    {
        string data = Directory.CreateTempSubdirectory("fruitrails-escape-quit-").FullName;
        string shots = Environment.GetEnvironmentVariable("FRUITRAILS_SCREENS_OUT") is { Length: > 0 } outDir
            ? Directory.CreateDirectory(outDir).FullName
            : data;
        var script = new ScriptBuilder(shots);
        script.Tap(60, "Escape");
        // back again keeps playing; the next Escape asks again, and the answer is given by focus
        script.Tap(120, "Escape");
        script.Tap(180, "Escape");
        script.Tap(230, "Down");
        script.Shot(236, "quit-confirm");
        script.Tap(240, "Right");
        script.Tap(246, "Enter");
        string input = Path.Combine(data, "quit.txt");
        File.WriteAllText(input, script.Text);

        DesktopApp.Result run = DesktopApp.Run(["--verbose", "--size", "1280x720", "--scene", ConstDef.SCENE_SELECT_ZH, "--input", input,
            "--frames", "900"], dataDir: data);

        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.Errors}");
        string log = Log(data);
        AssertInOrder(log, [$"Back: pressed '{QuitConfirm.StayName}'", $"Focus: pressed '{QuitConfirm.QuitName}' in {ConstDef.SCENE_SELECT_ZH}", "Host: exitGame"]);
        Assert.True(File.Exists(Path.Combine(shots, "quit-confirm.png")));
    }

    private static void AssertInOrder(string log, IEnumerable<string> lines)
    {
        int at = 0;
        foreach (string line in lines)
        {
            int found = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{line}' is not in the log after the lines before it:\n{log[at..]}");
            at = found;
        }
    }

    private static string Log(string data) =>
        string.Concat(Directory.GetFiles(Path.Combine(data, "logs"), "fruitrails-*.log").Select(File.ReadAllText));
}
