/*
 * Paints two stand-alone shapes on a canvas whose width and height the caller gives; the methods
 * share no state. Ribbon builds its picture from the back, tails first and band over them, and
 * measures its folds in the height, so a wider ribbon only gains a longer band.
 */
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>Plain shapes: a hard-edged disc for sprite masks, and the header ribbon of panels and titles.</summary>
public static class ShapeArt
{
    /// <summary>
    /// Keeps a margin of 1 on each side; unequal w and h give an ellipse.
    /// </summary>
    public static void Disc(SKCanvas canvas, float w, float h)
    {
        using var paint = Fill(SKColors.White);
        canvas.DrawOval(new SKRect(1, 1, w - 1, h - 1), paint);
    }

    public static void Ribbon(SKCanvas canvas, float w, float h)
    {
        float s = h;
        float fold = h * 0.5f;
        SKColor back = Darken(ArtPalette.Ribbon, 0.22f);
        // the tails, behind the band, notched at their ends
        using (var tails = new SKPath())
        {
            foreach (int side in new[] { -1, 1 })
            {
                float edge = side < 0 ? 0 : w;
                // Side mirrors one formula. On the left, edge is 0 and inner is 0.8h; the band
                // starts at 0.5h, so 0.3h of tail lies hidden beneath it.
                float inner = edge - (side * fold * 1.6f);
                tails.MoveTo(inner, h * 0.3f);
                tails.LineTo(edge, h * 0.3f);
                tails.LineTo(edge - (side * fold * 0.5f), h * 0.6f);
                tails.LineTo(edge, h * 0.9f);
                tails.LineTo(inner, h * 0.9f);
                tails.Close();
            }
            Shadow(canvas, tails, s);
            using var paint = Fill(back);
            canvas.DrawPath(tails, paint);
            Outline(canvas, tails, ArtPalette.Ribbon, s * 0.8f);
        }
        var bandRect = new SKRect(fold, h * 0.1f, w - fold, h * 0.72f);
        using var band = new SKPath();
        band.AddRoundRect(bandRect, h * 0.12f, h * 0.12f);
        Shadow(canvas, band, s);
        VerticalBody(canvas, band, bandRect, ArtPalette.Ribbon, 0.2f, 0.1f);
        using (var gloss = Fill(Alpha(SKColors.White, 0.28f)))
        {
            canvas.DrawRoundRect(new SKRect(fold + (h * 0.12f), h * 0.15f, w - fold - (h * 0.12f), h * 0.3f), h * 0.06f, h * 0.06f, gloss);
        }
        Outline(canvas, band, ArtPalette.Ribbon, s * 0.8f);
    }
}
