/*
 * Turns a font pattern into a file path and face index by running fc-match and reading the lines
 * it prints. Match asks Query first and tries the caller's fallback paths, in order, when that
 * gives no existing file. Results are not kept, so each call to Match starts the lookup afresh.
 */
using System.Diagnostics;
using System.Globalization;

namespace FruitRails.Desktop.Fonts;

/// <summary>Finds font files through fontconfig (<c>fc-match</c>), with the usual Debian paths as a fallback.</summary>
internal static class FontLocator
{
    public readonly record struct FontFile(string Path, int FaceIndex);

    /// <summary>The file fontconfig picks for a pattern such as "Noto Sans:bold", or null when it finds none.</summary>
    public static FontFile? Match(string pattern, params string[] fallbacks)
    {
        if (Query(pattern) is { } found && File.Exists(found.Path))
        {
            return found;
        }
        foreach (string path in fallbacks)
        {
            if (File.Exists(path))
            {
                // FontService takes index 0 in a collection as no choice made and uses its own
                // default face.
                return new FontFile(path, 0);
            }
        }
        return null;
    }

    private static FontFile? Query(string pattern)
    {
        try
        {
            // The pattern is passed as one list argument, so the space in "Noto Sans:bold" needs
            // no quoting.
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}\n%{index}\n", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? p = Process.Start(info);
            if (p is null)
            {
                return null;
            }
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (p.ExitCode != 0 || lines.Length == 0)
            {
                return null;
            }
            // A missing or non-numeric second line means face 0; a second line of "2" gives face
            // 2.
            int index = lines.Length > 1 && int.TryParse(lines[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;
            return new FontFile(lines[0].Trim(), index);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig here
        }
    }
}
