/*
 * Launches the desktop program with command-line arguments and judges each run from outside, by
 * its exit code, its error text and the screenshot files it leaves. Input comes from a script file
 * whose lines name a frame and an action, so a click or a resize lands at a known moment. Expected
 * colours are sampled from the game's art at the scale of the picture's own camera, then compared
 * with a tolerance.
 */
using System.Globalization;
using System.Numerics;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Engine.Rendering;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.Window;

/// <summary>Scripted runs: input replay, resizing, screenshots on request, quitting, sound or none.</summary>
public sealed class ScriptedRunTests
{
    [DisplayFact]
    public void A_click_replayed_in_window_pixels_breaks_the_fruit_under_it_after_a_resize()
    {
        // where the apple is once the window is 1500 × 600
        var camera = new Camera { ScreenSize = new Vector2(1500, 600) };
        // The tap point comes from a camera set to the size after the resize; the same world
        // position falls on other pixels in the 1280 × 720 window the run starts with.
        Vector2 apple = camera.WorldToScreen(ShowcaseScene.FruitPosition(1));
        // Whole pixels in the invariant culture keep the script text the same under any locale.
        string x = apple.X.ToString("0", CultureInfo.InvariantCulture);
        string y = apple.Y.ToString("0", CultureInfo.InvariantCulture);
        string mid = DesktopApp.TempFile("mid.png");
        string last = DesktopApp.TempFile("last.png");
        string script = DesktopApp.TempFile("input.txt");
        // The order of frames matters: the resize has 40 frames to take effect before the press,
        // and the picture is taken 11 frames after the release. The quit at frame 72 ends the run
        // long before the 600 frames allowed.
        File.WriteAllText(script, $"""
            # the window changes shape first, then the pointer taps the apple
            frame 20 resize 1500 600
            frame 60 press {x} {y}
            frame 61 release {x} {y}
            frame 72 screenshot {mid}
            frame 72 quit
            """);

        DesktopApp.Result run = DesktopApp.Run(["--scene", "showcase", "--size", "1280x720", "--frames", "600", "--input", script, "--screenshot", last]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.True(File.Exists(mid) && File.Exists(last), "both screenshots are written");
        using var pic = new Picture(mid);
        Assert.Equal((1500, 600), (pic.Width, pic.Height));
        Vector2 applePos = ShowcaseScene.FruitPosition(1);
        var field = ArtSample.At("bg_play", applePos, pic.Camera.Scale);
        // With the fruit broken, the field behind it shows, so the expected colour is the
        // backdrop's at the same world point.
        Assert.True(Picture.Distance(field, pic.AtWorld(applePos)) <= 32, $"the apple is gone: {pic.AtWorld(applePos)}");
        Vector2 orange = ShowcaseScene.FruitPosition(2);
        var orangeArt = ArtSample.At(GameArt.FruitName(2), Vector2.Zero, pic.Camera.Scale * ShowcaseScene.FruitScale);
        Assert.True(Picture.Distance(orangeArt, pic.AtWorld(orange)) <= 32, "its neighbour stays");
    }

    [DisplayTheory]
    [InlineData("null", false)]
    [InlineData("no-such-driver", true)]
    public void Without_a_sound_device_the_run_logs_one_line_and_ends_normally(string driver, bool silent)
    {
        string shot = DesktopApp.TempFile("audio.png");

        DesktopApp.Result run = DesktopApp.Run(["--scene", "showcase", "--frames", "100", "--screenshot", shot], audioDriver: driver);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.True(File.Exists(shot));
        // Counting the lines, not just finding one, makes a message repeated for each sound or
        // frame fail the test.
        int lines = run.Errors.Split('\n').Count(l => l.Contains("No audio device", StringComparison.Ordinal));
        Assert.Equal(silent ? 1 : 0, lines);
    }

    [DisplayFact]
    public void An_unknown_scene_ends_the_run_with_an_error_naming_the_scenes_there_are()
    {
        DesktopApp.Result run = DesktopApp.Run(["--scene", "no_such_scene", "--frames", "5"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("showcase", run.Errors, StringComparison.Ordinal);
    }
}
