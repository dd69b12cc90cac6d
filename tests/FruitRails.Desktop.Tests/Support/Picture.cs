/*
 * Decodes an image file into a bitmap whose pixels tests read by column and row or by world point.
 * The camera takes its screen size from the bitmap, so world points map onto it at any window
 * size. Whoever creates one disposes it.
 */
using System.Numerics;
using FruitRails.Engine.Rendering;
using SkiaSharp;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>A screenshot, read back, with the camera that maps world points onto it.</summary>
internal sealed class Picture : IDisposable
{
    private readonly SKBitmap _bitmap;

    public Picture(string path)
    {
        _bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not an image.");
        Camera = new Camera { ScreenSize = new Vector2(_bitmap.Width, _bitmap.Height) };
    }

    public int Width => _bitmap.Width;

    public int Height => _bitmap.Height;

    public Camera Camera { get; }

    public (int R, int G, int B) At(int x, int y)
    {
        SKColor c = _bitmap.GetPixel(x, y);
        return (c.Red, c.Green, c.Blue);
    }

    /// <summary>The pixel under a world point.</summary>
    public (int R, int G, int B) AtWorld(Vector2 world)
    {
        Vector2 p = Camera.WorldToScreen(world);
        return At((int)p.X, (int)p.Y);
    }

    public void Dispose() => _bitmap.Dispose();

    /// <summary>
    /// Takes the widest gap of the three channels, not their sum: (10, 20, 30) against (13, 20, 25)
    /// gives 5.
    /// </summary>
    public static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
