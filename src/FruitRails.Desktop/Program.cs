/*
 * Declares the command-line options, then picks one of several runs: writing the icon, verifying a
 * replay, the benchmark or the game window. The action checks options in stages, and each refusal
 * prints to standard error and returns an exit code before a window is made. The host setup and
 * the data folder lock are taken before either window and held until it has been disposed. The
 * icon and replay verification return ahead of both, so they take no lock on the data folder.
 */
using System.CommandLine;
using System.Globalization;
using FruitRails.Desktop.Bench;
using FruitRails.Desktop.Host;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Config;

namespace FruitRails.Desktop;

/// <summary>Reads the command line and runs the window (or the drawing benchmark).</summary>
internal static class Program
{
    /// <summary>
    /// The return value is the process exit code, passed on from whichever branch of the action
    /// ran.
    /// </summary>
    public static int Main(string[] args)
    {
        // before the window, the GL driver and OpenAL make their first large blocks
        NativeHeap.KeepLargeBlocksMapped();
        var scene = new Option<string?>("--scene") { Description = "Scene to start at (default: the game's first scene)." };
        // The raw arguments are searched before parsing because the description must be complete
        // when the help text is printed. Other runs skip asking the catalogue for its names.
        if (args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h"))
        {
            scene.Description += " Scenes: " + string.Join(", ", SceneCatalog.Names()) + ".";
        }
        var level = new Option<int?>("--level")
        {
            Description = $"With --scene {ConstDef.SCENE_MAIN_EN} or {ConstDef.SCENE_MAIN_ZH}: the level to play, 1 to {ConfigOperator.CatalogueLevelCount}.",
        };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as PNG to this path." };
        var input = new Option<string?>("--input") { Description = "Replay an input script (docs/input-script.md)." };
        var size = new Option<string?>("--size") { Description = "Window size, WIDTHxHEIGHT." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Data folder (preferences, progress, caches, logs; default $XDG_DATA_HOME/FruitRails, else ~/.local/share/FruitRails)." };
        var bench = new Option<string?>("--bench") { Description = "Run the drawing benchmark; write results to this file ('-' for standard output)." };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display." };
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open in full screen (F11 or Alt+Enter switches)." };
        var edition = new Option<string?>("--edition") { Description = "Play the English (en) or the Chinese (zh) edition, also in a scene started with --scene (default: the language chosen in the settings panel, else the locale's: zh gives Chinese, any other English)." };
        var region = new Option<string?>("--region") { Description = "Device region, two letters (default: from the locale, e.g. LANG=en_US.UTF-8 gives US)." };
        var platform = new Option<string?>("--platform") { Description = "Store platform of the build (default: EAmazon in the English edition, EZivu in the Chinese)." };
        var server = new Option<string?>(Game.Net.ServerSettings.CommandLineOption) { Description = "Game server address (default http://127.0.0.1:5080/pellmark/PellmarkServlet; started here when on this machine and silent)." };
        var mute = new Option<bool>("--mute") { Description = "No sound this session." };
        var realtime = new Option<bool>("--realtime") { Description = "Pace a scripted run (--input, --frames) at 60 frames a second, as played (for recording its sound)." };
        var verbose = new Option<bool>("--verbose") { Description = "Also write the game's progress messages to the log (logs/ in the data folder)." };
        // Has a default of 1, so GetValue gives a usable count when the option is absent.
        var stepsPerFrame = new Option<int>("--steps-per-frame") { Description = "Scripted runs: frames stepped per frame drawn.", DefaultValueFactory = _ => 1, Hidden = true };
        var replay = new Option<string?>("--replay") { Description = "Watch a replay file in the window (from the data folder's replays/)." };
        var verify = new Option<bool>("--verify") { Description = "With --replay: play it headless, print matched, diverged (with the first diverging frame) or refused; exit code 0 only when it matched." };
        var noReplays = new Option<bool>("--no-replays") { Description = "Record no replays (the memory bench's comparison).", Hidden = true };
        var writeIcon = new Option<string?>("--write-icon") { Description = "Write the application icon as PNG and exit.", Hidden = true };
        var root = new RootCommand("FruitRails: fruits ride the rails, your cannon breaks them.")
        {
            scene, level, frames, screenshot, input, size, dataDir, bench, noVsync, windowed, fullscreen, edition, region, platform, server, mute, verbose, realtime, stepsPerFrame, replay, verify, noReplays, writeIcon,
        };
        root.SetAction(result =>
        {
            // Comes first, so the other options are not checked at all when an icon is asked for.
            if (result.GetValue(writeIcon) is { } iconPath)
            {
                File.WriteAllBytes(iconPath, MenuArt.IconPng());
                return 0;
            }
            // Needs no window, so it returns before the window options are checked. Without
            // --replay there is nothing to play, and VerifyWithoutFile supplies the exit code
            // instead.
            if (result.GetValue(verify))
            {
                return result.GetValue(replay) is { } verifyPath ? ReplayWatch.Verify(verifyPath, Console.Out) : ReplayWatch.VerifyWithoutFile(Console.Error);
            }
            if (result.GetValue(windowed) && result.GetValue(fullscreen))
            {
                Console.Error.WriteLine("--windowed and --fullscreen exclude each other.");
                return 1;
            }
            (int, int)? parsedSize = null;
            // An absent option leaves parsedSize null, while a malformed one ends the run, so null
            // further on means that no size was given.
            if (result.GetValue(size) is { } s)
            {
                parsedSize = ParseSize(s);
                if (parsedSize is null)
                {
                    Console.Error.WriteLine($"--size takes WIDTHxHEIGHT (at least 64x64), not '{s}'.");
                    return 1;
                }
            }
            if (result.GetValue(level) is { } levelNumber)
            {
                // The pattern also matches null, so --level without any --scene is refused here
                // too.
                if (result.GetValue(scene) is not (ConstDef.SCENE_MAIN_EN or ConstDef.SCENE_MAIN_ZH))
                {
                    Console.Error.WriteLine($"--level goes with --scene {ConstDef.SCENE_MAIN_EN} or --scene {ConstDef.SCENE_MAIN_ZH}.");
                    return 1;
                }
                // Both ends are allowed: 1 and the catalogue's count pass, 0 and count + 1 do not.
                if (levelNumber is < 1 or > ConfigOperator.CatalogueLevelCount)
                {
                    Console.Error.WriteLine($"--level takes a level number from 1 to {ConfigOperator.CatalogueLevelCount}, not {levelNumber}.");
                    return 1;
                }
            }
            (HostSetup? setup, string? refused) = HostSetup.Prepare(result.GetValue(server), result.GetValue(edition), result.GetValue(region), result.GetValue(platform),
                result.GetValue(scene));
            // Prepare returns either a setup or the reason for refusing, which is printed as it
            // stands.
            if (setup is null)
            {
                Console.Error.WriteLine(refused);
                return 1;
            }
            using HostSetup host = setup;
            using DataFolderLock? folderLock = DataFolderLock.TryTake(Engine.Storage.AppFolders.Default(result.GetValue(dataDir)).PersistentDataPath, out string said);
            // Printed whether or not the lock was taken, since TryTake can have something to say
            // in either case.
            if (said.Length > 0)
            {
                Console.Error.WriteLine(said);
            }
            // No lock means the folder is in use. The separate exit code lets a caller tell this
            // from the 1 of a bad option.
            if (folderLock is null)
            {
                return DataFolderLock.InUseExitCode;
            }
            // Math.Max lifts a steps-per-frame of 0 or less to 1, so every drawn frame advances
            // the game by at least one step.
            var options = new DesktopOptions(result.GetValue(scene), result.GetValue(frames), result.GetValue(screenshot),
                result.GetValue(input), parsedSize, result.GetValue(dataDir), result.GetValue(bench), result.GetValue(noVsync),
                result.GetValue(windowed), result.GetValue(fullscreen), result.GetValue(mute), result.GetValue(verbose), host, result.GetValue(realtime),
                result.GetValue(level), Math.Max(1, result.GetValue(stepsPerFrame)), result.GetValue(replay),
                result.GetValue(noReplays));
            // A missing --frames is null, which does not match <= 0, so a run without a limit
            // passes. Returning here still releases the lock and the host through their using
            // declarations.
            if (options.Frames is <= 0)
            {
                Console.Error.WriteLine("--frames takes a positive number.");
                return 1;
            }
            // The benchmark takes precedence over the game and returns before the local server
            // could be started.
            if (options.Bench is not null)
            {
                using var benchGame = new BenchGame(options);
                benchGame.Run();
                return benchGame.ExitCode;
            }
            // A run given a --scene skips this, so it starts no server here.
            if (options.Scene is null)
            {
                // the whole game from its first scene talks to the server: start one beside it when none answers
                host.StartLocalServer(options.DataDir);
            }
            // Using declarations are disposed in reverse order: the game first, then the folder
            // lock, then the host. The game can therefore still write to its data folder while it
            // shuts down.
            using var game = new DesktopGame(options);
            game.Run();
            return game.ExitCode;
        });
        // A command line that does not parse never reaches the action: Invoke reports the errors
        // and returns a non-zero code.
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Returns null for anything but two whole numbers from 64 to 16384 with an x between them.
    /// "1280x720" gives (1280, 720), "1280x720x2" splits into three parts and fails, and "1280x63"
    /// fails on its height.
    /// </summary>
    internal static (int Width, int Height)? ParseSize(string text)
    {
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }
        return null;
    }
}
