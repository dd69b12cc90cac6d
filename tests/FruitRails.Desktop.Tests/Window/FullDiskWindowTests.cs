/*
 * Mounts a 4 MB tmpfs as the data folder, lets one run create its saves there, fills the rest and
 * runs the game again. The second run must exit with 0, report the lost log once, and leave the
 * saves with the same hashes. The order matters: the saves have to exist and be hashed before Fill
 * takes the remaining space. The mount needs root, so the attribute at the end skips the test
 * without it.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Config;
using Xunit;

namespace FruitRails.Desktop.Tests.Window;

/// <summary>A data folder whose disk is full: the game still closes cleanly and what it saved before stays as it was.</summary>
public sealed class FullDiskWindowTests
{
    [FullDiskFact]
    public void With_the_disk_full_the_game_closes_cleanly_says_the_log_is_lost_once_and_keeps_every_save()
    {
        string data = Directory.CreateTempSubdirectory("fruitrails-full-disk-").FullName;
        Assert.True(Shell("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", data), "the tmpfs could not be mounted");
        try
        {
            // The cache is linked to a folder outside the small mount, so cached files do not use
            // up its 4 MB before the saves are written.
            Directory.CreateSymbolicLink(Path.Combine(data, "cache"), Path.Combine(DesktopApp.NewDataDir(), "cache"));
            DesktopApp.Result first = DesktopApp.Run(["--scene", ConstDef.SCENE_SELECT_LEVEL_EN, "--frames", "5"], dataDir: data);
            Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Errors}");
            string[] saves = [ConstDef.CFG_LEVEL_PATH_1, ConstDef.CFG_LEVEL_PART_PATH_1, "prefs.json"];
            Dictionary<string, string> before = saves.ToDictionary(s => s, s => Hash(Path.Combine(data, s)));
            Fill(data);

            // verbose: plenty of lines waiting in the log's buffer when it closes
            DesktopApp.Result full = DesktopApp.Run(["--scene", ConstDef.SCENE_SELECT_LEVEL_EN, "--frames", "60", "--verbose"], dataDir: data);

            Assert.True(full.ExitCode == 0, $"exit {full.ExitCode}: {full.Errors}");
            Assert.DoesNotContain("Unhandled exception", full.Errors, StringComparison.Ordinal);
            // No such line fails here just as two would.
            Assert.Single(full.Errors.Split('\n'), l => l.Contains("log could not be written", StringComparison.Ordinal));
            Assert.Equal(before, saves.ToDictionary(s => s, s => Hash(Path.Combine(data, s))));
        }
        finally
        {
            // A busy mount refuses the plain call; the lazy one detaches it anyway, so that the
            // folder can be deleted afterwards.
            if (!Shell("umount", data))
            {
                Shell("umount", "-l", data);
            }
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Fill(string folder)
    {
        // A buffer size of 1 turns off the stream's own buffering, so a full disk throws at the
        // Write inside the try and not later on dispose.
        using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        byte[] block = new byte[64 * 1024];
        // With 100 KiB free, one 64 KiB block fits and the second throws; single bytes then go on
        // until one of them throws too.
        foreach (int size in new[] { block.Length, 1 })
        {
            try
            {
                while (true)
                {
                    filler.Write(block, 0, size);
                }
            }
            catch (IOException)
            {
                // full at this grain: go on with single bytes, then nothing is left
            }
        }
    }

    private static string Hash(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));

    private static bool Shell(string command, params string[] arguments)
    {
        using Process process = Process.Start(new ProcessStartInfo(command, arguments) { UseShellExecute = false, RedirectStandardError = true })!;
        process.WaitForExit(30_000);
        return process.ExitCode == 0;
    }

    /// <summary>Needs a display and root (to mount a small file system).</summary>
    private sealed class FullDiskFactAttribute : FactAttribute
    {
        public FullDiskFactAttribute()
        {
            // The display is checked first, so a machine lacking both reports the missing display.
            if (Display.Name is null)
            {
                Skip = Display.SkipReason;
            }
            else if (!Environment.IsPrivilegedProcess)
            {
                Skip = "filling a disk needs root to mount a small tmpfs";
            }
        }
    }
}
