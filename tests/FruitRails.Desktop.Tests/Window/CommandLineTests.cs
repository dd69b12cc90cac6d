/*
 * Starts the game with different arguments through DesktopApp.Run and judges it by what it leaves
 * behind: exit code, output, saved preferences and log. A headless host in the test process
 * supplies the scene names the help must show. Accepted options must end with exit code 0, refused
 * ones with 1 and a message among the errors.
 */
using System.Text.Json;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Engine.Hosting;
using FruitRails.Game.Config;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.Window;

/// <summary>What the command line offers a newcomer: the scenes in the help, a level by number, options that do not fit refused.</summary>
public sealed class CommandLineTests
{
    [DisplayFact]
    public void The_help_lists_every_scene_there_is()
    {
        using var game = new HeadlessHost(GameScenes.RegisterAll);

        DesktopApp.Result run = DesktopApp.Run(["--help"]);

        Assert.Equal(0, run.ExitCode);
        // The names come from the same registration the host was built with, so a newly registered
        // scene is checked here without editing the test.
        Assert.All(game.Runtime.Scenes.Names, name => Assert.Contains(name, run.Output, StringComparison.Ordinal));
        Assert.Contains("--level", run.Output, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_level_number_starts_the_play_scene_at_that_level_and_its_grid_page()
    {
        string data = Directory.CreateTempSubdirectory("fruitrails-level-").FullName;

        DesktopApp.Result run = DesktopApp.Run(["--scene", ConstDef.SCENE_MAIN_ZH, "--level", "14", "--frames", "30"], dataDir: data);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        JsonElement ints = prefs.RootElement.GetProperty("Ints");
        // The option counts levels from 1 and the preference from 0, so 14 is saved as 13, on part
        // 1.
        Assert.Equal((13, 1), (ints.GetProperty(ConstDef.CFG_CURRENT_LEVEL).GetInt32(), ints.GetProperty(ConstDef.CFG_CURRENT_LEVEL_PART).GetInt32()));
        string log = string.Concat(Directory.GetFiles(Path.Combine(data, "logs"), "fruitrails-*.log").Select(File.ReadAllText));
        Assert.Contains("Edition: zh", log, StringComparison.Ordinal);
    }

    [DisplayTheory]
    [InlineData("--scene", "main_landscape_en", "--level", "0")]
    [InlineData("--scene", "main_landscape_en", "--level", "61")]
    [InlineData("--scene", "showcase", "--level", "3")]
    [InlineData("--level", "3", null, null)]
    [InlineData("--scene", "main_landscape_en", "--edition", "zh")]
    public void Options_that_do_not_fit_are_refused_before_a_window_opens(string a, string b, string? c, string? d)
    {
        // The null slots are dropped, so the fourth row runs as "--level 3 --frames 5"; the frame
        // count bounds the run if the options are accepted after all.
        DesktopApp.Result run = DesktopApp.Run(new[] { a, b, c, d }.OfType<string>().Append("--frames").Append("5"));

        Assert.Equal(1, run.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(run.Errors));
    }
}
