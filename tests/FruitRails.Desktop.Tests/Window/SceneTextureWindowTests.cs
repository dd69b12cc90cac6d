using System.Text.RegularExpressions;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Engine.Rendering;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Assets.Templates;
using Xunit;

namespace FruitRails.Desktop.Tests.Window;

/// <summary>A scene's textures are resident while it shows and released when a scene that does not draw them loads.</summary>
public sealed partial class SceneTextureWindowTests
{
    [DisplayFact]
    public void The_menu_art_is_not_resident_in_play_nor_the_play_art_in_the_menus()
    {
        string data = Directory.CreateTempSubdirectory("fruitrails-residency-").FullName;
        string script = DesktopApp.TempFile("residency.txt");
        File.WriteAllText(script, """
            frame 30 memory menus
            frame 31 pref cfg_current_level 49
            frame 31 scene main_landscape_en
            frame 900 memory play
            frame 901 scene SelectScene_en
            frame 960 memory menus-again
            frame 960 quit
            """);

        DesktopApp.Result run = DesktopApp.Run(["--scene", "SelectScene_en", "--size", "1280x720", "--input", script], dataDir: data);

        Assert.Equal(0, run.ExitCode);
        string log = string.Concat(Directory.GetFiles(Path.Combine(data, "logs"), "*.log").Select(File.ReadAllText));
        Dictionary<string, string[]> resident = TexturesLine().Matches(log).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        float screen = new Camera { ScreenSize = new(1280, 720) }.Scale;
        string[] gridPages = [.. Keys(SelectLevelArt.CreateKit(), screen)];
        string[] menuPages = [.. Keys(MenuArt.CreateKit(), screen)];
        string[] playPages = [.. Keys(PlayFieldArt.CreateKit(), screen)];

        Assert.Contains(resident["menus"], gridPages.Contains);
        Assert.Contains(resident["play"], playPages.Contains);
        // play keeps only the menu page its buttons come from
        Assert.DoesNotContain(resident["play"], gridPages.Contains);
        Assert.True(resident["play"].Count(menuPages.Contains) < resident["menus"].Count(menuPages.Contains), "menu pages stayed in play");
        Assert.DoesNotContain(resident["menus-again"], k => playPages.Contains(k) || k.StartsWith("railbed:", StringComparison.Ordinal));
        // the second visit keeps what the first one drew, and no more
        Assert.Equal(resident["menus"], resident["menus-again"]);
    }

    [DisplayFact]
    public void A_scene_drawn_again_after_its_pages_were_released_looks_as_it_did_when_they_were_painted()
    {
        // its own data folder and cache: the first run paints the pages, the second reads them (row by row where a
        // page is uploaded smaller), then releases them in play and reads them once more on its way back
        string data = Directory.CreateTempSubdirectory("fruitrails-reload-").FullName;
        string painted = DesktopApp.TempFile("painted.png");
        string read = DesktopApp.TempFile("read.png");
        string again = DesktopApp.TempFile("again.png");
        string script = DesktopApp.TempFile("reload.txt");
        File.WriteAllText(script, $"""
            frame 40 screenshot {read}
            frame 41 pref cfg_current_level 49
            frame 41 scene main_landscape_en
            frame 200 scene SelectScene_en
            frame 240 screenshot {again}
            frame 240 quit
            """);

        DesktopApp.Result first = DesktopApp.Run(["--scene", "SelectScene_en", "--size", "1280x720", "--frames", "40", "--screenshot", painted], dataDir: data);
        DesktopApp.Result second = DesktopApp.Run(["--scene", "SelectScene_en", "--size", "1280x720", "--input", script], dataDir: data);

        Assert.Equal(0, first.ExitCode);
        Assert.Equal(0, second.ExitCode);
        using var fromPaint = new Picture(painted);
        using var fromCache = new Picture(read);
        using var reloaded = new Picture(again);
        // the cache stores unpremultiplied PNG: faint edges come back a unit or two off
        Assert.True(MostApart(fromPaint, fromCache) <= 3, "the cached pages draw otherwise than the painted ones");
        Assert.Equal(0, MostApart(fromCache, reloaded));
    }

    private static int MostApart(Picture a, Picture b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int most = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                (int R, int G, int B) p = a.At(x, y);
                (int R, int G, int B) q = b.At(x, y);
                most = Math.Max(most, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
            }
        }
        return most;
    }

    private static IEnumerable<string> Keys(ArtKit kit, float screen) => kit.Build(screenPixelsPerUnit: screen).Textures.Select(t => t.Key);

    [GeneratedRegex(@"Textures (\S+): ([^\r\n]*)")]
    private static partial Regex TexturesLine();
}
