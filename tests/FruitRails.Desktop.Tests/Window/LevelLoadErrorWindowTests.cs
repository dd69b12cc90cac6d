using System.Globalization;
using System.Numerics;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.Window;

/// <summary>A folder where the level file should be: choosing a level shows why it cannot start, on the grid.</summary>
public sealed class LevelLoadErrorWindowTests
{
    [DisplayTheory]
    [InlineData("en")]
    [InlineData("zh")]
    public void A_folder_in_place_of_the_level_file_is_said_on_the_grid_and_no_level_starts(string edition)
    {
        string data = DesktopApp.NewDataDir();
        string grid = edition == "zh" ? ConstDef.SCENE_SELECT_LEVEL_ZH : ConstDef.SCENE_SELECT_LEVEL_EN;
        // a first run builds the progress file, so the grid has open levels to choose
        DesktopApp.Result setUp = DesktopApp.Run(["--scene", grid, "--edition", edition, "--frames", "5"], dataDir: data);
        Assert.True(setUp.ExitCode == 0, $"exit {setUp.ExitCode}: {setUp.Errors}");
        string levelFile = Path.Combine(data, ConstDef.CFG_LEVEL_PATH_1);
        File.Delete(levelFile);
        Directory.CreateDirectory(levelFile);
        Vector2 card = FirstCard(new Vector2(1280, 720));
        string x = card.X.ToString("0", CultureInfo.InvariantCulture);
        string y = card.Y.ToString("0", CultureInfo.InvariantCulture);
        string shot = DesktopApp.TempFile($"level-error-{edition}.png");
        string script = DesktopApp.TempFile("input.txt");
        File.WriteAllText(script, $"""
            frame 40 press {x} {y}
            frame 41 release {x} {y}
            frame 120 screenshot {shot}
            frame 121 quit
            """);

        DesktopApp.Result run = DesktopApp.Run(["--scene", grid, "--edition", edition, "--size", "1280x720", "--frames", "600", "--input", script], dataDir: data);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        string log = string.Concat(Directory.GetFiles(Path.Combine(data, "logs")).Select(ReadShared));
        Assert.Contains($"Cannot read '{levelFile}': a folder stands where the file should be", log, StringComparison.Ordinal);
        Assert.True(Directory.Exists(levelFile), "the folder is left as it is");
        using var pic = new Picture(shot);
        // the dialog's card covers the middle of the board, where the grid's cards are otherwise
        Assert.True(Picture.Distance(pic.AtWorld(Vector2.Zero), pic.AtWorld(new Vector2(0f, -6f))) > 40, "no dialog in the middle of the screen");
    }

    /// <summary>Window pixels of level 1's card in a window of <paramref name="window"/>, from the real grid scene.</summary>
    private static Vector2 FirstCard(Vector2 window)
    {
        using var host = new HeadlessHost(GameScenes.RegisterAll, new HeadlessOptions { ThrowOnComponentError = false });
        host.LoadScene(ConstDef.SCENE_SELECT_LEVEL_EN);
        host.Step();
        Vector2 world = host.Require(SelectLevelScene.ControllerName).GetComponent<LevelControllerUI_BigIcon>()!.Cards[0].GetComponent<UIRect>()!.WorldRect.Center;
        return new Camera { ScreenSize = window }.WorldToScreen(world);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
