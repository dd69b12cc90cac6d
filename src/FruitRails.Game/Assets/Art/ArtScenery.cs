using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>Pieces of the outdoor backdrops: the sky, the sun's warm glow and soft clouds.</summary>
public static class ArtScenery
{
    private static readonly SKColor SunGlowColour = SKColor.Parse("#FFF4C8");

    /// <summary>Fills <paramref name="area"/> with the sky, fading from its top to <paramref name="fadeBottom"/>.</summary>
    public static void Sky(SKCanvas canvas, SKRect area, float fadeBottom)
    {
        using var sky = new SKPaint();
        sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, area.Top), new SKPoint(0, fadeBottom),
            [ArtPalette.SkyTop, ArtPalette.SkyBottom], SKShaderTileMode.Clamp);
        canvas.DrawRect(area, sky);
    }

    /// <summary>A warm glow round <paramref name="centre"/>, fading out at <paramref name="radius"/>, over the whole canvas.</summary>
    public static void SunGlow(SKCanvas canvas, float w, float h, SKPoint centre, float radius, float alpha)
    {
        using var glow = new SKPaint();
        glow.Shader = SKShader.CreateRadialGradient(centre, radius,
            [Alpha(SunGlowColour, alpha), Alpha(SunGlowColour, 0f)], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, w, h, glow);
    }

    /// <summary>A soft cloud of puffs on a flat base; <paramref name="topPuff"/> adds one more on top, for a taller cloud.</summary>
    public static void Cloud(SKCanvas canvas, float x, float y, float r, bool topPuff)
    {
        using var cloud = new SKPath();
        cloud.AddCircle(x, y, r);
        cloud.AddCircle(x - (r * 1.1f), y + (r * 0.35f), r * 0.7f);
        cloud.AddCircle(x + (r * 1.15f), y + (r * 0.3f), r * 0.75f);
        if (topPuff)
        {
            cloud.AddCircle(x + (r * 0.4f), y - (r * 0.35f), r * 0.7f);
        }
        cloud.AddRoundRect(new SKRect(x - (r * 1.7f), y + (r * 0.2f), x + (r * 1.8f), y + (r * 0.95f)), r * 0.4f, r * 0.4f);
        using var paint = Fill(ArtPalette.Cloud);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.06f);
        canvas.DrawPath(cloud, paint);
    }
}
