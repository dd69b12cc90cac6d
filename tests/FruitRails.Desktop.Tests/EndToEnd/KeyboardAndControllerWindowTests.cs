using System.Globalization;
using System.Numerics;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Engine.Input;
using FruitRails.Game.Config;
using Xunit;

namespace FruitRails.Desktop.Tests.EndToEnd;

/// <summary>
/// The game without a mouse, in the real window: level 1 played to a pass with the controller alone and with the
/// keyboard alone (the reticle aims, no pointer event), and the menus walked with the focus only. Screenshots of the
/// focus ring and the reticle go to FRUITRAILS_SCREENS_OUT when set.
/// </summary>
[Collection(nameof(DesktopHostTests))]
public sealed class KeyboardAndControllerWindowTests
{
    private static string Shots() => Environment.GetEnvironmentVariable("FRUITRAILS_SCREENS_OUT") is { Length: > 0 } outDir
        ? Directory.CreateDirectory(outDir).FullName
        : Directory.CreateTempSubdirectory("fruitrails-screens-").FullName;

    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_one_is_passed_without_a_mouse(bool pad)
    {
        LevelOnePlan plan = LevelOnePlan.Make(mainland: true);
        IReadOnlyList<string> toCard = FocusPath.ToFirstCard(mainland: true, pad);
        string data = Directory.CreateTempSubdirectory("fruitrails-no-mouse-").FullName;
        string shots = Shots();
        string device = pad ? "controller" : "keyboard";
        var script = new ScriptBuilder(shots);

        int chosen = script.Taps(60, toCard);
        script.Shot(chosen, "focus-grid-" + device);
        // the card's press is frame 0 of the plan
        int start = chosen + 4;
        script.Tap(start, pad ? PadButtons.A : "Enter");
        // the reticle is moved between two shots that lie far apart, so the level is aimed by it
        (int from, int to) = WidestGap(plan);
        string fire = pad ? PadButtons.A : "Space";
        foreach ((int frame, Vector2 _) in plan.Presses)
        {
            script.Tap(start + frame, fire);
        }
        int nudge = start + from + 4;
        if (pad)
        {
            script.Line(nudge, "stick 0.8 0.3");
            script.Line(nudge + 20, "stick 0 0");
        }
        else
        {
            script.Line(nudge, "keydown Right");
            script.Line(nudge + 20, "keyup Right");
        }
        script.Shot(nudge + 22, "reticle-" + device);
        int passed = start + plan.PassShown;
        script.Shot(passed + 150, "pass-" + device);
        // back on the pass page is its grid button
        script.Tap(passed + 155, pad ? PadButtons.B : "Escape");
        script.Quit(passed + 160);
        string input = Path.Combine(data, "no-mouse.txt");
        File.WriteAllText(input, script.Text);
        Assert.True(to - from > 30, "the plan has no pause between shots long enough to move the reticle");

        DesktopApp.Result run = DesktopApp.Run(["--verbose", "--size", "1280x720", "--scene", ConstDef.SCENE_SELECT_LEVEL_ZH, "--input", input,
            "--frames", (passed + 170).ToString(CultureInfo.InvariantCulture)], dataDir: data, timeoutSeconds: 300);

        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.Errors}");
        string log = Log(data);
        Assert.Contains("Focus: pressed 'Select_level_button", log, StringComparison.Ordinal);
        Assert.Contains("Back: pressed 'return_to_level_fromPass'", log, StringComparison.Ordinal);
        using (var page = new Picture(Path.Combine(shots, $"pass-{device}.png")))
        {
            (int r, int g, int b) = page.AtWorld(new Vector2(-2.3f, 1.35f));
            Assert.True(r > 200 && g > 150 && b < 120, $"no gold first star on the pass page: {(r, g, b)}");
        }
        // the level's end rumbles the controller, when there is one (a script writes the rumble down)
        Assert.Equal(pad, log.Contains("Rumble: 0.4 0.4 0.5 s", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void The_menus_are_walked_with_the_controllers_focus_alone()
    {
        string data = Directory.CreateTempSubdirectory("fruitrails-focus-walk-").FullName;
        string shots = Shots();
        int port = ScriptBuilder.FreePort();
        string server = $"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}/pellmark/PellmarkServlet";
        var script = new ScriptBuilder(shots);

        // consent: the focus starts on Decline; right to Agree and press
        int f = script.Taps(120, [PadButtons.Down]);
        script.Shot(f, "focus-consent");
        f = script.Taps(f + 2, [PadButtons.Right, PadButtons.A]);
        // selection: the focus starts on the leaderboard card; the stick steps left to the levels
        f = script.Taps(450, [PadButtons.Down]);
        script.Line(f, "stick -1 0");
        script.Line(f + 6, "stick 0 0");
        script.Shot(f + 8, "focus-select");
        f = script.Taps(f + 10, [PadButtons.A]);
        // grid: onto level 1 and into it
        f = script.Taps(f + 60, FocusPath.ToFirstCard(mainland: true, pad: true));
        f = script.Taps(f, [PadButtons.A]);
        // level: Start pauses; in the panel the focus goes left to the way back to the grid
        f = script.Taps(f + 300, [PadButtons.Start]);
        f = script.Taps(f + 70, [PadButtons.Down, PadButtons.Left]);
        script.Shot(f, "focus-pause");
        f = script.Taps(f + 2, [PadButtons.A]);
        // grid: B is back to the selection screen; there the leaderboard, then B back again
        f = script.Taps(f + 90, [PadButtons.B]);
        f = script.Taps(f + 40, [PadButtons.Down, PadButtons.A]);
        script.Shot(f + 200, "leaderboard-by-focus");
        f = script.Taps(f + 210, [PadButtons.B]);
        script.Shot(f + 40, "select-again");
        script.Quit(f + 50);
        string input = Path.Combine(data, "focus-walk.txt");
        File.WriteAllText(input, script.Text);

        DesktopApp.Result run = DesktopApp.Run(["--verbose", "--size", "1280x720", "--server", server, "--input", input,
            "--frames", (f + 60).ToString(CultureInfo.InvariantCulture)], dataDir: data, timeoutSeconds: 300, environment: DesktopApp.Locale("zh_CN.UTF-8"));

        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.Errors}");
        string log = Log(data);
        string[] steps =
        [
            $"Focus: pressed 'Agree_btn' in {ConstDef.SCENE_WELCOME_ZH}",
            $"Focus: pressed 'Button_Level' in {ConstDef.SCENE_SELECT_ZH}",
            $"Focus: pressed 'Select_level_button",
            $"Back: pressed 'setting_btn' in {ConstDef.SCENE_MAIN_ZH}",
            $"Focus: pressed 'return_bt_toSelectLevel",
            $"Back: pressed 'button_return_selectlevel' in {ConstDef.SCENE_SELECT_LEVEL_ZH}",
            $"Focus: pressed 'Button_Rank' in {ConstDef.SCENE_SELECT_ZH}",
            $"Back: pressed 'button_return' in {ConstDef.SCENE_RANK_ZH}",
        ];
        int at = 0;
        foreach (string step in steps)
        {
            int found = log.IndexOf(step, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{step}' is not in the log after the steps before it:\n{log[at..]}");
            at = found;
        }
    }

    private static (int From, int To) WidestGap(LevelOnePlan plan)
    {
        (int from, int to) = (0, 0);
        for (int i = 1; i < plan.Presses.Count; i++)
        {
            if (plan.Presses[i].Frame - plan.Presses[i - 1].Frame > to - from)
            {
                (from, to) = (plan.Presses[i - 1].Frame, plan.Presses[i].Frame);
            }
        }
        return (from, to);
    }

    private static string Log(string data) =>
        string.Concat(Directory.GetFiles(Path.Combine(data, "logs"), "fruitrails-*.log").Select(File.ReadAllText));
}
