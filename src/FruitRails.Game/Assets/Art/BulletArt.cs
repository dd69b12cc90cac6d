using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>A bright seed-shaped pellet with a warm glow, and the short fading trail drawn behind it.</summary>
public static class BulletArt
{
    /// <summary>The pellet with its glow, in field units: it reads at a glance on every window (a seed of about 0.45).</summary>
    public const float PelletSize = 0.7f;

    /// <summary>The trail behind it, as long as about four pellets.</summary>
    public static readonly System.Numerics.Vector2 TrailSize = new(1.5f, 0.4f);

    public static void Bullet(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        float cx = w / 2f;
        float cy = h / 2f;
        using (var glow = Fill(ArtPalette.Gold))
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), s * 0.5f,
                [Alpha(ArtPalette.Gold, 0.8f), Alpha(ArtPalette.Gold, 0.3f), Alpha(ArtPalette.Gold, 0f)], [0.3f, 0.65f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, s * 0.5f, glow);
        }
        // a seed pointing along +x
        using SKPath seed = Cubics(cx, cy, s * 0.33f, new SKPoint(1f, 0f),
            (new(0.8f, -0.6f), new(-0.6f, -0.75f), new(-0.9f, 0f)),
            (new(-0.6f, 0.75f), new(0.8f, 0.6f), new(1f, 0f)));
        Body(canvas, seed, ArtPalette.Bullet);
        Shine(canvas, new SKRect(cx - (s * 0.16f), cy - (s * 0.14f), cx + (s * 0.04f), cy - (s * 0.04f)), 0.95f, 0f);
        using var outline = Stroke(Darken(ArtPalette.Bullet, 0.5f), s * 0.04f);
        canvas.DrawPath(seed, outline);
    }

    /// <summary>A tapering streak, opaque at its right end (where the bullet is), fading out to the left.</summary>
    public static void Trail(SKCanvas canvas, float w, float h)
    {
        using var path = new SKPath();
        path.MoveTo(0, h * 0.5f);
        path.QuadTo(w * 0.6f, h * 0.2f, w, h * 0.22f);
        path.LineTo(w, h * 0.78f);
        path.QuadTo(w * 0.6f, h * 0.8f, 0, h * 0.5f);
        path.Close();
        using var paint = Fill(ArtPalette.Bullet);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
            [Alpha(ArtPalette.Gold, 0f), Alpha(ArtPalette.Gold, 0.35f), Alpha(ArtPalette.Bullet, 0.85f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, paint);
    }
}
