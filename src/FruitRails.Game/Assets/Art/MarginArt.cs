using System.Numerics;
using FruitRails.Engine.Rendering;
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// What lies above and below the outdoor backdrops, for windows taller than the field: more sky over it, more
/// earth or meadow under it. Each strip meets its backdrop's edge row colour for colour, so no seam shows.
/// </summary>
public static class MarginArt
{
    /// <summary>A strip is as wide as the field and tall enough for a 5:4 window.</summary>
    public static readonly Vector2 StripSize = new(Camera.DesignSize.X, 4.2f);

    /// <summary>Margins are soft and seen small: half the field's resolution is plenty.</summary>
    public const float PixelsPerUnit = 50f;

    private static readonly SKColor HighSky = Darken(ArtPalette.SkyTop, 0.12f);

    /// <summary>Sky over the play field: its sun haze (upper left) carries on over the edge.</summary>
    public static void PlayAbove(SKCanvas canvas, float w, float h) =>
        SkyAbove(canvas, w, h, new SKPoint(0.2f, 0.1f), 0.35f * w, 0.55f);

    /// <summary>Earth under the play field's ground strip, a little darker the deeper it goes.</summary>
    public static void PlayBelow(SKCanvas canvas, float w, float h)
    {
        SKColor edge = Darken(ArtPalette.RailBed, 0.18f);
        using (var earth = new SKPaint())
        {
            earth.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [edge, Darken(ArtPalette.RailBed, 0.32f)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, w, h, earth);
        }
        float field = FieldHeight(h);
        var rng = new Random(23);
        using var pebble = Fill(Alpha(ArtPalette.RailHighlight, 0.35f));
        using var stone = Fill(Alpha(Darken(ArtPalette.RailBed, 0.45f), 0.35f));
        for (int i = 0; i < 160; i++)
        {
            float x = (float)rng.NextDouble() * w;
            float y = field * 0.01f + ((float)rng.NextDouble() * h);
            float size = field * (0.006f + (0.008f * (float)rng.NextDouble()));
            canvas.DrawOval(new SKRect(x, y, x + (size * 1.6f), y + size), i % 3 == 0 ? stone : pebble);
        }
    }

    /// <summary>Sky over the menus' backdrop, with its sun's glow.</summary>
    public static void MenuAbove(SKCanvas canvas, float w, float h) =>
        SkyAbove(canvas, w, h, new SKPoint(0.13f, 0.17f), 0.4f * FieldHeight(h), 0.8f);

    /// <summary>The near meadow of the menus' backdrop going on down, flowers and all.</summary>
    public static void MenuBelow(SKCanvas canvas, float w, float h)
    {
        SKColor meadow = SKColor.Parse("#7CC242");
        using (var grass = new SKPaint())
        {
            grass.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [Darken(meadow, 0.08f), Darken(meadow, 0.22f)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, w, h, grass);
        }
        float field = FieldHeight(h);
        var rng = new Random(29);
        SKColor[] petals = [ArtPalette.Cream, SKColor.Parse("#FFD1DC"), ArtPalette.Lemon];
        using var tuft = Stroke(Alpha(Lighten(meadow, 0.2f), 0.5f), field * 0.003f);
        for (int i = 0; i < 140; i++)
        {
            float x = (float)rng.NextDouble() * w;
            float y = (float)rng.NextDouble() * h;
            if (i % 2 == 0)
            {
                using var petal = Fill(petals[i % petals.Length]);
                canvas.DrawCircle(x, y, field * 0.005f, petal);
            }
            else
            {
                float blade = field * 0.012f;
                canvas.DrawLine(x, y, x - (blade * 0.4f), y - blade, tuft);
                canvas.DrawLine(x, y, x + (blade * 0.4f), y - blade, tuft);
            }
        }
    }

    /// <summary>
    /// The strip's bottom row is the field's top row: the sky deepens upward from the field's top colour, the
    /// backdrop's warm glow (centre given as fractions of the field, radius in pixels) is drawn on from where it was.
    /// </summary>
    private static void SkyAbove(SKCanvas canvas, float w, float h, SKPoint glowInField, float glowRadius, float glowAlpha)
    {
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [HighSky, ArtPalette.SkyTop], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, w, h, sky);
        }
        float field = FieldHeight(h);
        canvas.Save();
        canvas.Translate(0, h);
        using (var glow = new SKPaint())
        {
            var centre = new SKPoint(glowInField.X * w, glowInField.Y * field);
            glow.Shader = SKShader.CreateRadialGradient(centre, glowRadius,
                [Alpha(SKColor.Parse("#FFF4C8"), glowAlpha), Alpha(SKColor.Parse("#FFF4C8"), 0f)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, -h, w, h, glow);
        }
        canvas.Restore();
        ArtScenery.Cloud(canvas, w * 0.28f, h * 0.55f, field * 0.05f, topPuff: true);
        ArtScenery.Cloud(canvas, w * 0.66f, h * 0.3f, field * 0.06f, topPuff: false);
        ArtScenery.Cloud(canvas, w * 0.9f, h * 0.68f, field * 0.04f, topPuff: false);
        ArtScenery.Cloud(canvas, w * 0.06f, h * 0.22f, field * 0.045f, topPuff: true);
    }

    /// <summary>The field's height in this strip's pixels.</summary>
    private static float FieldHeight(float stripPixels) => stripPixels * Camera.DesignSize.Y / StripSize.Y;
}
