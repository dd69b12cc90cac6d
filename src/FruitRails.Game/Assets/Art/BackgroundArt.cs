/*
 * Paints the scene from back to front, so order matters: sky, sun haze, clouds, two hill ridges,
 * earth, pebbles, then grass over the seam between hills and earth. Play fixes that order and
 * gives positions as fractions of w and h, so the picture scales with its canvas. Cloud and Hills
 * draw single pieces for it and keep no state.
 */
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>The play-field backdrop: sky gradient, soft clouds, far hills and a strip of ground.</summary>
public static class BackgroundArt
{
    public static void Play(SKCanvas canvas, float w, float h)
    {
        // The fade ends at 0.8h, behind the far hills, whose lowest dip is at 0.768h, so the flat
        // colour below it stays hidden.
        ArtScenery.Sky(canvas, new SKRect(0, 0, w, h), h * 0.8f);
        // a warm haze near the horizon
        ArtScenery.SunGlow(canvas, w, h, new SKPoint(w * 0.2f, h * 0.1f), w * 0.35f, 0.55f);
        Cloud(canvas, w * 0.12f, h * 0.16f, h * 0.07f);
        Cloud(canvas, w * 0.42f, h * 0.09f, h * 0.05f);
        Cloud(canvas, w * 0.7f, h * 0.2f, h * 0.08f);
        Cloud(canvas, w * 0.9f, h * 0.08f, h * 0.045f);
        Cloud(canvas, w * 0.3f, h * 0.33f, h * 0.04f);
        Hills(canvas, w, h, h * 0.78f, h * 0.06f, SKColor.Parse("#BFE8A8"), 1.3f, 0.4f);
        Hills(canvas, w, h, h * 0.84f, h * 0.05f, SKColor.Parse("#9ED47A"), 2.1f, 1.7f);
        // ground: a grass lip over warm earth
        float top = h * 0.9f;
        using (var earth = new SKPaint())
        {
            earth.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, h),
                [ArtPalette.RailBed, Darken(ArtPalette.RailBed, 0.18f)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, top, w, h - top, earth);
        }
        using (var pebble = Fill(Alpha(ArtPalette.RailHighlight, 0.5f)))
        {
            // The fixed seed puts the pebbles in the same places on every run.
            var rng = new Random(5);
            for (int i = 0; i < 60; i++)
            {
                float x = (float)rng.NextDouble() * w;
                // Tops fall between 0.925h and 0.99h; a pebble is 0.006h high, so none crosses the
                // bottom edge.
                float y = top + (h * 0.025f) + ((float)rng.NextDouble() * (h - top - (h * 0.035f)));
                canvas.DrawOval(new SKRect(x, y, x + (h * 0.01f), y + (h * 0.006f)), pebble);
            }
        }
        using (var grass = new SKPath())
        {
            grass.MoveTo(0, top + (h * 0.012f));
            // Each step adds one scallop 0.03h wide whose lower edge swings between top + 0.012h
            // and top. The last scallop ends past w, so the fringe has no gap at the right.
            for (float x = 0; x <= w; x += h * 0.03f)
            {
                grass.QuadTo(x + (h * 0.015f), top - (h * 0.012f), x + (h * 0.03f), top + (h * 0.012f));
            }
            grass.LineTo(w, top - (h * 0.02f));
            grass.LineTo(0, top - (h * 0.02f));
            grass.Close();
            using var paint = Fill(SKColor.Parse("#7CC242"));
            canvas.DrawPath(grass, paint);
            using var lip = Stroke(SKColor.Parse("#A6DC6E"), h * 0.006f);
            canvas.DrawLine(0, top - (h * 0.018f), w, top - (h * 0.018f), lip);
        }
    }

    private static void Cloud(SKCanvas canvas, float x, float y, float r)
    {
        ArtScenery.Cloud(canvas, x, y, r, topPuff: true);
        // a faint blue underside
        using var belly = Fill(Alpha(SKColor.Parse("#CFEAF8"), 0.5f));
        // Drawn after the cloud, or the cloud would cover it; its lower edge meets the cloud's
        // flat base at y + 0.95r.
        belly.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.15f);
        canvas.DrawOval(new SKRect(x - (r * 1.5f), y + (r * 0.6f), x + (r * 1.6f), y + (r * 0.95f)), belly);
    }

    /// <summary>
    /// The sine term runs from 0.2 to 1, so the ridge stays between baseY - amplitude and baseY -
    /// 0.2 × amplitude. Play's far ridge spans 0.72h to 0.768h and its near one 0.79h to 0.83h, so
    /// the far one shows along the full width.
    /// </summary>
    private static void Hills(SKCanvas canvas, float w, float h, float baseY, float amplitude, SKColor color, float waves, float phase)
    {
        using var path = new SKPath();
        path.MoveTo(0, h);
        for (int i = 0; i <= 64; i++)
        {
            float x = w * i / 64f;
            float y = baseY - (amplitude * (0.6f + (0.4f * MathF.Sin((x / w * waves * MathF.PI * 2f) + phase))));
            path.LineTo(x, y);
        }
        path.LineTo(w, h);
        path.Close();
        using var paint = Fill(color);
        canvas.DrawPath(path, paint);
    }
}
