using System.Numerics;
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The gun (a round turret and a chunky barrel with a light stripe and a gold muzzle ring, both with a pale halo so
/// they read on dark rails and light sky alike), its muzzle flash, the impact spark and the ten hit-ratio slogans.
/// </summary>
public static class GunArt
{
    /// <summary>The muzzle flash, before the level's 0.7: a burst a little wider than the turret.</summary>
    public const float FlashSize = 1.1f;

    /// <summary>Turret canvas edge, world units before the level's 0.7.</summary>
    public const float BaseSize = 1.2f;
    /// <summary>Barrel along +x from its breech end (the sprite's pivot).</summary>
    public const float BarrelLength = 0.7f;
    public const float BarrelWidth = 0.44f;

    private static readonly SKColor Halo = SKColor.Parse("#FFFFFF");

    public static void AddTo(ArtKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        kit.Add("gun_base", BaseSize, BaseSize, Base);
        kit.Add("gun_barrel", BarrelLength, BarrelWidth, Barrel, new Vector2(0f, 0.5f));
        kit.Add("gun_flash", FlashSize, FlashSize, Flash);
        kit.Add("firestar", 0.8f, 0.8f, FireStar);
        for (int i = 1; i <= 10; i++)
        {
            int tier = i;
            kit.Add("UI/slogan_" + i, 2.6f, 0.9f, (c, w, h) => Slogan(c, w, h, tier));
        }
    }

    /// <summary>The turret: a round disc with a bolt ring and a hub, so it looks right at any angle.</summary>
    public static void Base(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        float cx = w * 0.5f;
        float cy = h * 0.5f;
        float r = s * 0.34f;
        using (var halo = Fill(Alpha(Halo, 0.6f)))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.025f);
            canvas.DrawCircle(cx, cy, r * 1.09f, halo);
        }
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r);
        Shaded(canvas, disc, ArtPalette.Gun, s, () =>
        {
            using var ring = Stroke(Alpha(Darken(ArtPalette.Gun, 0.3f), 0.7f), s * 0.022f);
            canvas.DrawCircle(cx, cy, r * 0.7f, ring);
            using var bolt = Fill(Lighten(ArtPalette.Gun, 0.55f));
            for (int i = 0; i < 8; i++)
            {
                float a = (i * 45f + 22.5f) * (MathF.PI / 180f);
                canvas.DrawCircle(cx + (MathF.Cos(a) * r * 0.85f), cy + (MathF.Sin(a) * r * 0.85f), s * 0.02f, bolt);
            }
        }, new SKRect(cx - (r * 0.72f), cy - (r * 0.74f), cx - (r * 0.12f), cy - (r * 0.32f)));
        using var hub = new SKPath();
        hub.AddCircle(cx, cy, r * 0.42f);
        Body(canvas, hub, Darken(ArtPalette.Gun, 0.12f));
        Outline(canvas, hub, ArtPalette.Gun, s * 0.7f);
    }

    /// <summary>The barrel, pointing along +x from its breech at the left edge; the gold ring marks the muzzle.</summary>
    public static void Barrel(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Max(w, h);
        var body = new SKRect(w * 0.02f, h * 0.12f, w * 0.86f, h * 0.88f);
        using (var halo = Fill(Alpha(Halo, 0.55f)))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.05f);
            canvas.DrawRoundRect(new SKRect(body.Left, body.Top - (h * 0.06f), w - (h * 0.04f), body.Bottom + (h * 0.06f)), h * 0.2f, h * 0.2f, halo);
        }
        using var tube = new SKPath();
        tube.AddRoundRect(body, h * 0.14f, h * 0.14f);
        Shaded(canvas, tube, ArtPalette.Gun, s, () =>
        {
            // the lighter stripe along the barrel shows which way it points
            using var stripe = Fill(Alpha(Lighten(ArtPalette.Gun, 0.6f), 0.9f));
            float sh = body.Height * 0.2f;
            float y = body.Top + (body.Height * 0.28f);
            canvas.DrawRoundRect(new SKRect(body.Left + (w * 0.08f), y - (sh * 0.5f), body.Right - (w * 0.04f), y + (sh * 0.5f)), sh * 0.5f, sh * 0.5f, stripe);
        });
        var ring = new SKRect(w * 0.78f, h * 0.03f, w * 0.98f, h * 0.97f);
        using var ringPath = new SKPath();
        ringPath.AddRoundRect(ring, h * 0.1f, h * 0.1f);
        Body(canvas, ringPath, ArtPalette.Gold);
        using (var shine = Fill(Alpha(SKColors.White, 0.65f)))
        {
            canvas.DrawRoundRect(new SKRect(ring.Left + (ring.Width * 0.2f), ring.Top + (h * 0.08f), ring.Right - (ring.Width * 0.25f), ring.MidY - (h * 0.12f)), h * 0.04f, h * 0.04f, shine);
        }
        Outline(canvas, ringPath, ArtPalette.GoldRim, s * 0.8f);
    }

    private static void Flash(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        var c = new SKPoint(w * 0.5f, h * 0.5f);
        Glow(canvas, c, s * 0.5f, [Alpha(SKColors.White, 0.95f), Alpha(ArtPalette.Spark, 0.8f), Alpha(ArtPalette.Spark, 0f)], [0f, 0.35f, 1f]);
        using SKPath rays = RoundedStar(c.X, c.Y, s * 0.46f, s * 0.14f, 6, 0.15f);
        using var rayPaint = Fill(Alpha(Lighten(ArtPalette.Spark, 0.4f), 0.9f));
        canvas.DrawPath(rays, rayPaint);
    }

    private static void FireStar(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        var c = new SKPoint(w * 0.5f, h * 0.5f);
        Glow(canvas, c, s * 0.5f, [Alpha(SKColors.White, 0.9f), Alpha(ArtPalette.Spark, 0.6f), Alpha(ArtPalette.Spark, 0f)], [0f, 0.4f, 1f]);
        using SKPath star = RoundedStar(c.X, c.Y, s * 0.44f, s * 0.12f, 8, 0.12f, -90f);
        using var fill = Fill(Lighten(ArtPalette.Spark, 0.3f));
        canvas.DrawPath(star, fill);
        using var core = Fill(SKColors.White);
        canvas.DrawCircle(c, s * 0.09f, core);
    }

    /// <summary>A ribbon for hit-ratio tier 1 (perfect) to 10: warmer colours and more stars for better aim.</summary>
    /// <summary>The lowest tier's ribbon: a friendly sky blue, not a disabled grey.</summary>
    private static readonly SKColor LowestTier = SKColor.Parse("#5FA8E8");

    private static void Slogan(SKCanvas canvas, float w, float h, int tier)
    {
        SKColor fill = tier switch
        {
            <= 3 => ArtPalette.Gold,
            <= 6 => ArtPalette.Ribbon,
            <= 8 => ArtPalette.Badge,
            _ => LowestTier,
        };
        int stars = tier switch
        {
            1 => 5,
            2 or 3 => 4,
            4 or 5 => 3,
            6 or 7 => 2,
            8 or 9 => 1,
            _ => 0,
        };
        float s = MathF.Min(w, h);
        using var ribbon = new SKPath();
        float notch = h * 0.22f;
        ribbon.MoveTo(0, h * 0.15f);
        ribbon.LineTo(w, h * 0.15f);
        ribbon.LineTo(w - notch, h * 0.5f);
        ribbon.LineTo(w, h * 0.85f);
        ribbon.LineTo(0, h * 0.85f);
        ribbon.LineTo(notch, h * 0.5f);
        ribbon.Close();
        Shaded(canvas, ribbon, fill, s);
        float gap = w * 0.13f;
        float x0 = (w * 0.5f) - ((stars - 1) * gap * 0.5f);
        for (int i = 0; i < stars; i++)
        {
            using SKPath star = RoundedStar(x0 + (i * gap), h * 0.5f, h * 0.24f, h * 0.1f, 5, 0.2f);
            using var paint = Fill(SKColors.White);
            canvas.DrawPath(star, paint);
            Outline(canvas, star, fill, s * 0.6f);
        }
        if (stars == 0)
        {
            // no star yet: two rising chevrons, aim higher
            using var chevron = Stroke(SKColors.White, h * 0.09f);
            chevron.StrokeCap = SKStrokeCap.Round;
            chevron.StrokeJoin = SKStrokeJoin.Round;
            foreach (float dy in new[] { 0.08f, -0.12f })
            {
                using var mark = new SKPath();
                mark.MoveTo(w * 0.42f, h * (0.6f + dy));
                mark.LineTo(w * 0.5f, h * (0.44f + dy));
                mark.LineTo(w * 0.58f, h * (0.6f + dy));
                canvas.DrawPath(mark, chevron);
            }
        }
    }
}
