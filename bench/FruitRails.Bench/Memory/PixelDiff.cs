using System.Globalization;
using SkiaSharp;

namespace FruitRails.Bench.Memory;

/// <summary>
/// "part pixeldiff BEFORE-DIR AFTER-DIR [TOLERANCE]": compares the screenshots of the same name in two folders
/// pixel by pixel (largest channel difference per pixel): the share of pixels beyond the tolerance, the mean and
/// the largest difference. For pictures that a change should leave alone (textures at another resolution).
/// </summary>
public static class PixelDiff
{
    public static void Run(string[] args)
    {
        int tolerance = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 8;
        foreach (string before in Directory.EnumerateFiles(args[0], "*.png").Order(StringComparer.Ordinal))
        {
            string after = Path.Combine(args[1], Path.GetFileName(before));
            if (!File.Exists(after))
            {
                continue;
            }
            using SKBitmap a = SKBitmap.Decode(before);
            using SKBitmap b = SKBitmap.Decode(after);
            if (a.Width != b.Width || a.Height != b.Height)
            {
                Console.WriteLine($"{Path.GetFileName(before)}: sizes differ");
                continue;
            }
            long beyond = 0;
            long sum = 0;
            int max = 0;
            for (int y = 0; y < a.Height; y++)
            {
                for (int x = 0; x < a.Width; x++)
                {
                    SKColor p = a.GetPixel(x, y);
                    SKColor q = b.GetPixel(x, y);
                    int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                    sum += d;
                    max = Math.Max(max, d);
                    beyond += d > tolerance ? 1 : 0;
                }
            }
            long n = (long)a.Width * a.Height;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(before)}: {beyond * 100.0 / n:F3} % of pixels beyond {tolerance}/255, mean {sum / (double)n:F2}, max {max}"));
        }
    }
}
