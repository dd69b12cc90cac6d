/*
 * Runs real game processes against one data folder to check who may hold it. The first test keeps
 * a paced game running in a background task, starts a second on the same folder, and compares the
 * folder's files before and after. The second test kills a game once its lock file carries its
 * process id, then expects an ordinary run to succeed. Both wait by polling files through Until,
 * since the game gives the test no other signal here.
 */
using System.Diagnostics;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Config;
using Xunit;

namespace FruitRails.Desktop.Tests.Window;

/// <summary>One game per data folder: a second one says so and leaves, a killed one frees the folder.</summary>
public sealed class DataFolderLockTests
{
    private const string LockFile = "fruitrails.lock";

    [DisplayFact]
    public async Task A_second_game_on_the_same_data_folder_says_so_and_exits_leaving_the_first_untouched()
    {
        string data = DesktopApp.NewDataDir();
        string shot = DesktopApp.TempFile("first.png");
        // paced as played, so that the first game is still running (15 s) whatever the machine's speed
        Task<DesktopApp.Result> first = Task.Run(() =>
            DesktopApp.Run(["--scene", ConstDef.SCENE_SELECT_LEVEL_EN, "--frames", "900", "--realtime", "--screenshot", shot], dataDir: data, timeoutSeconds: 240));
        // A first game that ends early also stops the wait, so a crash does not cost the full 120
        // seconds; the next assertion tells the two cases apart.
        Assert.True(await Until(() => File.Exists(Path.Combine(data, ConstDef.CFG_LEVEL_PART_PATH_1)) || first.IsCompleted, 120), "the first game never reached its grid");
        Assert.False(first.IsCompleted, "the first game ended before the second one started");
        // Taken only once the grid's file exists, and compared again while the first game still
        // runs, so a change made by the second one shows.
        Dictionary<string, byte[]> before = Contents(data);

        var clock = Stopwatch.StartNew();
        DesktopApp.Result second = DesktopApp.Run(["--scene", ConstDef.SCENE_SELECT_LEVEL_EN, "--frames", "30"], dataDir: data, timeoutSeconds: 60);

        Assert.Equal(3, second.ExitCode);
        Assert.Contains("already running on the data folder " + data, second.Errors, StringComparison.Ordinal);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 20);
        Assert.False(first.IsCompleted, "the first game was stopped");
        Assert.Equal(before, Contents(data));
        DesktopApp.Result firstRun = await first;
        Assert.True(firstRun.ExitCode == 0, $"the first game ended badly: exit {firstRun.ExitCode}: {firstRun.Errors}");
        Assert.True(File.Exists(shot), "the first game drew to the end");
    }

    [DisplayFact]
    public async Task A_game_killed_while_holding_the_folder_does_not_keep_the_next_one_out()
    {
        string data = DesktopApp.NewDataDir();
        using (DesktopApp.Running killed = DesktopApp.Start(["--scene", ConstDef.SCENE_SELECT_LEVEL_EN, "--frames", "100000"], dataDir: data))
        {
            string held = Path.Combine(data, LockFile);
            // The file's existence alone is not enough: it can be seen before the id is written,
            // so its text must equal this process's id.
            Assert.True(await Until(() => File.Exists(held) && ReadShared(held) == killed.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), 60),
                "the game never took the folder");
            killed.Kill();
            // The next game must not start until the killed process is really gone, or it could
            // still find the folder held.
            await killed.WaitForExitAsync();
        }

        DesktopApp.Result next = DesktopApp.Run(["--scene", ConstDef.SCENE_SELECT_LEVEL_EN, "--frames", "30"], dataDir: data);

        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}: {next.Errors}");
    }

    /// <summary>Every file under the folder but the art cache and the logs, by path.</summary>
    private static Dictionary<string, byte[]> Contents(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(Path.Combine(folder, "cache"), StringComparison.Ordinal)
                && !f.StartsWith(Path.Combine(folder, "logs"), StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(folder, f), ReadSharedBytes);

    /// <summary>
    /// A running game may have these files open, so the sharing flags allow for its writing and
    /// deleting; a plain read could be refused.
    /// </summary>
    private static byte[] ReadSharedBytes(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static string ReadShared(string path) => System.Text.Encoding.ASCII.GetString(ReadSharedBytes(path));

    /// <summary>
    /// Checks the condition before the clock, so it is tested at least once even with a limit of
    /// zero; between tries it waits 100 ms.
    /// </summary>
    private static async Task<bool> Until(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            await Task.Delay(100);
        }
        return true;
    }
}
