/*
 * Runs the desktop program once with a script of timed clicks and screenshots, then judges the run
 * by its exit code, its log and the colours in two of the pictures. Press turns a world position
 * into script lines, and FreePort supplies a local server address at which this test runs no
 * server. The positions come from the game's own SelectScene and LanguageSwitch, so the clicks
 * follow the layout.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.EndToEnd;

/// <summary>
/// A new player on an English desktop: the game opens in English with no option given, and the selection screen's
/// settings panel switches it to Chinese, which reloads into the Chinese welcome scene in the same window.
/// </summary>
[Collection(nameof(DesktopHostTests))]
public sealed class LanguageWindowTests
{
    [DisplayFact]
    public void An_english_locale_opens_the_english_edition_and_the_settings_switch_reloads_into_the_chinese_welcome()
    {
        string data = Directory.CreateTempSubdirectory("fruitrails-language-").FullName;
        string shots = Directory.CreateTempSubdirectory("fruitrails-language-shots-").FullName;
        string select = Path.Combine(shots, "select-en.png");
        string settings = Path.Combine(shots, "settings-en.png");
        string welcome = Path.Combine(shots, "welcome-zh.png");
        string script = Path.Combine(data, "language.txt");
        // The gaps between frames leave time for the panel to open and for the Chinese scene to
        // load. The quit at frame 650 comes before the limit of 660 given to the program, so the
        // script ends the run.
        File.WriteAllText(script, string.Join('\n',
            "frame 420 screenshot " + select,
            Press(430, SelectScene.GearPosition),
            "frame 500 screenshot " + settings,
            Press(510, LanguageSwitch.ChinesePosition),
            "frame 640 screenshot " + welcome,
            "frame 650 quit") + "\n");
        string server = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{FreePort()}/pellmark/PellmarkServlet");

        DesktopApp.Result run = DesktopApp.Run(["--verbose", "--size", "1280x720", "--server", server, "--input", script, "--frames", "660"],
            dataDir: data, timeoutSeconds: 240, environment: DesktopApp.Locale("en_US.UTF-8"));

        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.Errors}");
        string log = string.Concat(Directory.GetFiles(Path.Combine(data, "logs"), "fruitrails-*.log").Select(File.ReadAllText));
        Assert.Contains("Edition: en (region US, platform EAmazon) from the locale en_US.UTF-8", log, StringComparison.Ordinal);
        // Must hold before the log is cut at "Language: zh" below: without that text the index
        // would be -1 and the slice would throw.
        Assert.Contains("Language: zh chosen; loading WelcomeScene_zh", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[ERR]", log, StringComparison.Ordinal);
        // the English start asked for no consent; the Chinese welcome does, with its green Agree button
        Assert.DoesNotContain("platformHandle", log[..log.IndexOf("Language: zh", StringComparison.Ordinal)], StringComparison.Ordinal);
        using (var settingsShot = new Picture(settings))
        {
            (int r, int g, int b) = settingsShot.AtWorld(LanguageSwitch.EnglishPosition + new Vector2(-0.55f, -0.18f));
            // Tests for a green that dominates: (100, 200, 50) passes, while white fails on its
            // red and blue.
            Assert.True(g > 150 && r < 160 && b < 120, $"the running language is not lit in the panel: {(r, g, b)}");
        }
        using var consent = new Picture(welcome);
        (int cr, int cg, int cb) = consent.AtWorld(new Vector2(1.0f, -2.3f));
        Assert.True(cg > 150 && cr < 160 && cb < 120, $"no Chinese consent dialog with its Agree button after the switch: {(cr, cg, cb)}");
    }

    /// <summary>
    /// Press and release fall on consecutive frames. The invariant culture keeps a decimal point in
    /// the coordinates whatever locale the tests run under.
    /// </summary>
    private static string Press(int frame, Vector2 world) => string.Create(CultureInfo.InvariantCulture,
        $"frame {frame} press world {world.X} {world.Y}\nframe {frame + 1} release world {world.X} {world.Y}");

    private static int FreePort()
    {
        // Port 0 lets the system pick a free one. The number is only known after Start, and the
        // listener is closed on return, which frees the port.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
