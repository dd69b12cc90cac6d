/*
 * Draws two colourless shapes sized from the shorter canvas side, so that a tint alone decides
 * their hue.
 */
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>Small white shapes that effects tint: a soft dot for particles and a juice droplet.</summary>
public static class EffectArt
{
    public static void Dot(SKCanvas canvas, float w, float h)
    {
        float r = MathF.Min(w, h) / 2f;
        using var paint = Fill(SKColors.White);
        // The gradient's radius equals the circle's, so alpha reaches 0 exactly at the rim and no
        // hard edge shows.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), r,
            [SKColors.White, Alpha(SKColors.White, 0.85f), Alpha(SKColors.White, 0f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawCircle(w / 2f, h / 2f, r, paint);
    }

    public static void JuiceDrop(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using SKPath drop = Cubics(w / 2f, h * 0.55f, s * 0.4f, new SKPoint(0f, -1.1f),
            (new(0.3f, -0.6f), new(0.85f, -0.1f), new(0.8f, 0.35f)),
            (new(0.75f, 0.85f), new(-0.75f, 0.85f), new(-0.8f, 0.35f)),
            (new(-0.85f, -0.1f), new(-0.3f, -0.6f), new(0f, -1.1f)));
        // A light neutral grey instead of white leaves room for the shine to stand out from the
        // body, and the darker outline still follows the tint.
        SKColor grey = SKColor.Parse("#E6E6E6");
        Body(canvas, drop, grey);
        Shine(canvas, new SKRect((w / 2f) - (s * 0.2f), h * 0.45f, (w / 2f) - (s * 0.02f), h * 0.62f), 0.9f, 0f);
        using var outline = Stroke(Darken(grey, 0.35f), s * 0.05f);
        canvas.DrawPath(drop, outline);
    }
}
