/*
 * Runs the desktop game as a child process for each requested level, has it save two screenshots
 * by script, and composes those into PNG files. Run works in two phases: Shoot runs in parallel
 * and leaves its pictures in a temporary work folder, then Pair and Sheet read them back one after
 * another. The phases share no bitmaps, just the file names that Shot builds, so the work folder
 * has to last until Sheet has returned. A level whose window yields no picture is reported and
 * skipped, and turns the exit code to 1 without stopping the others.
 */
using System.Diagnostics;
using System.Globalization;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Storage;
using FruitRails.Game.Config;
using SkiaSharp;

namespace FruitRails.Catalogue;

/// <summary>
/// Photographs every level in the real desktop window under Xvfb, once as it starts and once after a few seconds
/// of play, and lays the pictures out as one contact sheet and one picture per level.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// Handed to the game as --size. The thumbnail slot follows the same shape: 300 * 540 / 1170 is
    /// about 138.5, hence 139 high. Change the two sizes together or the thumbnails look stretched.
    /// </summary>
    public const int WindowWidth = 1170;
    public const int WindowHeight = 540;

    /// <summary>Frames after which the level plays (its goal tip has gone) and a few seconds later.</summary>
    public const int StartFrame = 240;
    /// <summary>
    /// Has to stay above StartFrame, because the script quits one frame after this one and the
    /// caption is computed from the difference between the two.
    /// </summary>
    public const int PlayFrame = 600;

    private const int ThumbWidth = 300;
    private const int ThumbHeight = 139;
    private const int Columns = 6;

    /// <summary>
    /// Returns 0 when no level reported an error and 1 otherwise; the pictures that did succeed are
    /// written in both cases.
    /// </summary>
    public static int Run(string desktopDll, string outputFolder, IReadOnlyList<int> levels, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? ":99";
        // The random suffix gives each run its own folder, so two runs at once cannot mix their
        // screenshots or delete each other's files.
        string work = Path.Combine(Path.GetTempPath(), "fruitrails-sheet-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        string perLevel = Path.Combine(outputFolder, "levels");
        Directory.CreateDirectory(perLevel);
        try
        {
            var failures = new List<string>();
            // Uses a third of the cores, since each level is a whole game process: 8 cores give 2
            // windows at once, and 2 cores give 0, which Max lifts to 1.
            Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 3) }, level =>
            {
                string error = Shoot(desktopDll, display, work, level);
                // The lock covers both the list and the log, as the workers share them and neither
                // is known to accept concurrent writes.
                lock (failures)
                {
                    if (error.Length > 0)
                    {
                        failures.Add(error);
                    }
                    log.WriteLine(error.Length > 0 ? error : $"level {level}: photographed");
                }
            });
            foreach (int level in levels)
            {
                using SKBitmap? start = Load(Shot(work, level, "start"));
                using SKBitmap? play = Load(Shot(work, level, "play"));
                // A pair needs both pictures, so a level with one missing gets no file of its own,
                // while Sheet still draws the one that exists.
                if (start is null || play is null)
                {
                    continue;
                }
                using SKBitmap pair = Pair(start, play, level);
                // half size keeps the pictures light in the repository and still shows every fruit
                using SKBitmap half = pair.Resize(new SKImageInfo(pair.Width / 2, pair.Height / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                Save(half, Path.Combine(perLevel, string.Create(CultureInfo.InvariantCulture, $"level_{level:00}.png")));
            }
            using SKBitmap sheet = Sheet(work, levels);
            Save(sheet, Path.Combine(outputFolder, "levels.png"));
            return failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            // Runs after an exception too, and takes the screenshots, scripts and data folders
            // with it.
            Directory.Delete(work, recursive: true);
        }
    }

    private static string Shot(string work, int level, string which) =>
        Path.Combine(work, string.Create(CultureInfo.InvariantCulture, $"level_{level:00}_{which}.png"));

    /// <summary>One window run: the level chosen through the preferences store of a fresh data folder.</summary>
    private static string Shoot(string desktopDll, string display, string work, int level)
    {
        // A data folder per level keeps the parallel games from overwriting each other's
        // preferences, which is how each learns its level.
        string data = Path.Combine(work, "data-" + level.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        var prefs = new Preferences(Path.Combine(data, "prefs.json"), new EngineLog(null));
        // The stored level counts from 0, so level 1 is saved as 0 and level 60 as 59.
        prefs.SetInt(ConstDef.CFG_CURRENT_LEVEL, level - 1);
        string script = Path.Combine(data, "shots.txt");
        // The script takes both pictures and quits at frame 601, just after the second.
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture,
            $"frame {StartFrame} screenshot {Shot(work, level, "start")}\nframe {PlayFrame} screenshot {Shot(work, level, "play")}\nframe {PlayFrame + 1} quit\n"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The --frames value of 605 lies a little beyond the scripted quit at 601, so it does not
        // cut off the second picture.
        foreach (string arg in (string[])[desktopDll, "--scene", ConstDef.SCENE_MAIN_EN, "--frames", (PlayFrame + 5).ToString(CultureInfo.InvariantCulture),
            "--input", script, "--size", $"{WindowWidth}x{WindowHeight}", "--data-dir", data])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = display;
        // Selects the silent output of OpenAL Soft, so the game needs no sound device.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        // Both streams are read while the game runs. If they were left until after the wait, a
        // full pipe would block the game and the wait would run to its limit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            return $"level {level}: the window did not finish in 3 minutes";
        }
        // Success is judged by the later picture being there, not by the exit code, which merely
        // goes into the message along with the game's output.
        if (!File.Exists(Shot(work, level, "play")))
        {
            return $"level {level}: no screenshot (exit {process.ExitCode}): {errors.Result.Trim()} {output.Result.Trim()}".Trim();
        }
        return "";
    }

    /// <summary>
    /// Gives null for a missing file, and also when the decoder cannot read it; callers treat both
    /// as no picture.
    /// </summary>
    private static SKBitmap? Load(string path) => File.Exists(path) ? SKBitmap.Decode(path) : null;

    /// <summary>
    /// Places the pictures side by side, 12 pixels apart, under a 44 pixel caption strip. Two 1170
    /// x 540 shots make 2352 x 584, which Run then halves. The caller disposes the result.
    /// </summary>
    private static SKBitmap Pair(SKBitmap start, SKBitmap play, int level)
    {
        var bitmap = new SKBitmap(start.Width + play.Width + 12, Math.Max(start.Height, play.Height) + 44);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x2B, 0x2B, 0x35));
        canvas.DrawBitmap(start, 0, 44);
        canvas.DrawBitmap(play, start.Width + 12, 44);
        using var font = new SKFont(SKTypeface.Default, 26);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        // The seconds come from the frame constants at 60 frames a second: (600 - 240) / 60 gives
        // 6.
        canvas.DrawText(string.Create(CultureInfo.InvariantCulture, $"Level {level}: start, and {(PlayFrame - StartFrame) / 60f:0} s later"), 12, 32, font, paint);
        return bitmap;
    }

    private static SKBitmap Sheet(string work, IReadOnlyList<int> levels)
    {
        // Rounds up so that a partly filled last row gets its space: 60 levels take 10 rows, 7
        // levels take 2.
        int rows = (levels.Count + Columns - 1) / Columns;
        const int cellWidth = ThumbWidth + 10;
        const int cellHeight = (2 * ThumbHeight) + 34;
        var bitmap = new SKBitmap(Columns * cellWidth + 10, rows * cellHeight + 10);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x2B, 0x2B, 0x35));
        using var font = new SKFont(SKTypeface.Default, 20);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        for (int i = 0; i < levels.Count; i++)
        {
            // Fills row by row. Index 7 is column 1 of row 1, so its cell starts at x = 10 + 310 =
            // 320 and y = 10 + 312 = 322.
            float x = 10 + (i % Columns * cellWidth);
            float y = 10 + (i / Columns * cellHeight);
            canvas.DrawText(levels[i].ToString(CultureInfo.InvariantCulture), x + 2, y + 20, font, paint);
            for (int k = 0; k < 2; k++)
            {
                using SKBitmap? shot = Load(Shot(work, levels[i], k == 0 ? "start" : "play"));
                if (shot is not null)
                {
                    using SKImage image = SKImage.FromBitmap(shot);
                    // The start picture sits 26 pixels below the cell's top, clear of the number,
                    // and the play picture 139 lower; drawing 4 pixels short of the slot leaves a
                    // gap between them.
                    canvas.DrawImage(image, SKRect.Create(x, y + 26 + (k * ThumbHeight), ThumbWidth, ThumbHeight - 4), sampling);
                }
            }
        }
        return bitmap;
    }

    /// <summary>
    /// Writes beside the target and then moves the file over it, so a failed write leaves the
    /// earlier picture intact.
    /// </summary>
    private static void Save(SKBitmap bitmap, string path)
    {
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, png.ToArray());
        File.Move(temp, path, overwrite: true);
    }
}
