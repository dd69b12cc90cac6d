using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Game.Assets.Art;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>What a sprite of the art kit looks like at a point: the colour a screenshot should show there.</summary>
internal static class ArtSample
{
    private static readonly Lazy<ArtSet> s_art = new(() => GameArt.CreateKit().Build());

    public static ArtSet Art => s_art.Value;

    /// <summary>
    /// The sprite's colour at <paramref name="local"/> (world units from its pivot, before scaling), averaged over
    /// about as many art pixels as one screen pixel covers, composited over <paramref name="over"/>.
    /// </summary>
    public static (int R, int G, int B) At(string sprite, Vector2 local, float screenPixelsPerUnit, (int R, int G, int B) over = default)
    {
        Sprite s = Art[sprite];
        byte[] px = s.Texture.Pixels!;
        Vector2 fromTopLeft = new Vector2(local.X, -local.Y) + new Vector2(s.Pivot.X, 1f - s.Pivot.Y) * s.WorldSize;
        int cx = s.Rect.X + (int)(fromTopLeft.X * s.PixelsPerUnit);
        int cy = s.Rect.Y + (int)(fromTopLeft.Y * s.PixelsPerUnit);
        int radius = Math.Max(0, (int)MathF.Ceiling(s.PixelsPerUnit / screenPixelsPerUnit / 2f));
        double r = 0, g = 0, b = 0, a = 0;
        int n = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
        {
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                int i = ((y * s.Texture.Width) + x) * 4;
                r += px[i];
                g += px[i + 1];
                b += px[i + 2];
                a += px[i + 3];
                n++;
            }
        }
        double alpha = a / n / 255.0;
        // premultiplied over the background
        return ((int)((r / n) + (over.R * (1 - alpha))), (int)((g / n) + (over.G * (1 - alpha))), (int)((b / n) + (over.B * (1 - alpha))));
    }
}
