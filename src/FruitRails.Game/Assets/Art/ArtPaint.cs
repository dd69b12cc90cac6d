using SkiaSharp;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The house style in reusable strokes: soft drop shadow, body shaded from a light at the upper left, a darker
/// rim, a white specular highlight and a clean outline (fill darkened 55 %, about 3 % of the sprite's size).
/// </summary>
public static class ArtPaint
{
    public static SKColor Darken(SKColor c, float amount) =>
        new((byte)(c.Red * (1f - amount)), (byte)(c.Green * (1f - amount)), (byte)(c.Blue * (1f - amount)), c.Alpha);

    public static SKColor Lighten(SKColor c, float amount) =>
        new((byte)(c.Red + ((255 - c.Red) * amount)), (byte)(c.Green + ((255 - c.Green) * amount)), (byte)(c.Blue + ((255 - c.Blue) * amount)), c.Alpha);

    public static SKColor Alpha(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(alpha * 255f, 0f, 255f));

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>Black at 18 %, down-right by 4 % of <paramref name="size"/>, blurred.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float size)
    {
        using var paint = Fill(new SKColor(0, 0, 0, 46));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.022f);
        canvas.Save();
        canvas.Translate(size * 0.04f, size * 0.04f);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>Fills with a gradient lit from the upper left (lighter there, darker towards the lower right).</summary>
    public static void Body(SKCanvas canvas, SKPath path, SKColor fill)
    {
        SKRect b = path.Bounds;
        var centre = new SKPoint(b.Left + (b.Width * 0.34f), b.Top + (b.Height * 0.28f));
        using var paint = Fill(fill);
        paint.Shader = SKShader.CreateRadialGradient(centre, MathF.Max(b.Width, b.Height) * 0.9f,
            [Lighten(fill, 0.3f), fill, Darken(fill, 0.14f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, paint);
    }

    /// <summary>A band just inside the edge, 10 % darker than the fill.</summary>
    public static void Rim(SKCanvas canvas, SKPath path, SKColor fill, float size)
    {
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var paint = Stroke(Darken(fill, 0.1f), size * 0.07f);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.01f);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    public static void Outline(SKCanvas canvas, SKPath path, SKColor fill, float size)
    {
        using var paint = Stroke(Darken(fill, 0.55f), size * 0.03f);
        paint.Color = paint.Color.WithAlpha(255);
        canvas.DrawPath(path, paint);
    }

    /// <summary>A soft white oval highlight (upper left of a round thing).</summary>
    public static void Shine(SKCanvas canvas, SKRect oval, float alpha = 0.85f, float angleDegrees = -30f)
    {
        using var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(oval.MidX, oval.MidY), MathF.Max(oval.Width, oval.Height) / 2f,
            [Alpha(SKColors.White, alpha), Alpha(SKColors.White, alpha * 0.6f), Alpha(SKColors.White, 0f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        canvas.Save();
        canvas.RotateDegrees(angleDegrees, oval.MidX, oval.MidY);
        canvas.DrawOval(oval, paint);
        canvas.Restore();
    }

    /// <summary>
    /// Fills with a vertical gradient over <paramref name="span"/>: lightened at the top, the fill at
    /// <paramref name="middle"/>, darkened at the bottom (cards, panels, pills).
    /// </summary>
    public static void VerticalBody(SKCanvas canvas, SKPath path, SKRect span, SKColor fill, float lighten, float darken, float middle = 0.5f)
    {
        using var paint = Fill(fill);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, span.Top), new SKPoint(0, span.Bottom),
            [Lighten(fill, lighten), fill, Darken(fill, darken)], [0f, middle, 1f], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, paint);
    }

    /// <summary>A card's edge: a band of <paramref name="border"/> with a thin darker line along its middle.</summary>
    public static void Border(SKCanvas canvas, SKPath path, SKColor border, float width, float lineDarken, float lineWidth)
    {
        using var edge = Stroke(border, width);
        canvas.DrawPath(path, edge);
        using var line = Stroke(Darken(border, lineDarken), lineWidth);
        canvas.DrawPath(path, line);
    }

    /// <summary>A disc of light fading through <paramref name="colours"/> from its centre out (flashes, bursts, pops).</summary>
    public static void Glow(SKCanvas canvas, SKPoint centre, float radius, SKColor[] colours, float[] positions)
    {
        // the shader gives the colour; an opaque paint keeps its alpha whole
        using var glow = Fill(SKColors.White);
        glow.Shader = SKShader.CreateRadialGradient(centre, radius, colours, positions, SKShaderTileMode.Clamp);
        canvas.DrawCircle(centre, radius, glow);
    }

    /// <summary>The face of a round button: a shaded disc a little above centre; returns its centre and radius for the sign.</summary>
    public static (float Cx, float Cy, float R) ButtonFace(SKCanvas canvas, float w, float h, SKColor colour)
    {
        float s = MathF.Min(w, h);
        float cx = w * 0.5f;
        float cy = h * 0.48f;
        float r = s * 0.42f;
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r);
        Shaded(canvas, disc, colour, s, null, new SKRect(cx - (r * 0.7f), cy - (r * 0.78f), cx - (r * 0.05f), cy - (r * 0.38f)));
        return (cx, cy, r);
    }

    /// <summary>Shadow, body, rim, then <paramref name="details"/> clipped to the shape, then the outline.</summary>
    public static void Shaded(SKCanvas canvas, SKPath path, SKColor fill, float size, Action? details = null, SKRect? shine = null)
    {
        Shadow(canvas, path, size);
        Body(canvas, path, fill);
        Rim(canvas, path, fill, size);
        if (details is not null)
        {
            canvas.Save();
            canvas.ClipPath(path, SKClipOperation.Intersect, true);
            details();
            canvas.Restore();
        }
        if (shine is { } s)
        {
            Shine(canvas, s);
        }
        Outline(canvas, path, fill, size);
    }

    /// <summary>A path from a closed list of cubic segments in unit space, scaled by <paramref name="r"/> about (cx, cy).</summary>
    /// <summary>
    /// A ring of radius 0.3 of the smaller side with four ticks on its axes, from <paramref name="tickFrom"/> to
    /// <paramref name="tickTo"/> of that side out from the centre: a light stroke over a dark one.
    /// </summary>
    public static void RingWithTicks(SKCanvas canvas, float w, float h, float shadeAlpha, float shadeWidth, float lightWidth, float tickFrom, float tickTo)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        float s = MathF.Min(w, h);
        float cx = w / 2f;
        float cy = h / 2f;
        using var shade = Stroke(Alpha(ArtPalette.Text, shadeAlpha), s * shadeWidth);
        using var light = Stroke(ArtPalette.Bullet, s * lightWidth);
        foreach (SKPaint paint in new[] { shade, light })
        {
            canvas.DrawCircle(cx, cy, s * 0.3f, paint);
            for (int i = 0; i < 4; i++)
            {
                float a = i * MathF.PI / 2f;
                canvas.DrawLine(cx + (MathF.Cos(a) * s * tickFrom), cy + (MathF.Sin(a) * s * tickFrom),
                    cx + (MathF.Cos(a) * s * tickTo), cy + (MathF.Sin(a) * s * tickTo), paint);
            }
        }
    }

    public static SKPath Cubics(float cx, float cy, float r, SKPoint start, params (SKPoint C1, SKPoint C2, SKPoint End)[] segments)
    {
        var path = new SKPath();
        path.MoveTo(cx + (start.X * r), cy + (start.Y * r));
        foreach ((SKPoint c1, SKPoint c2, SKPoint end) in segments)
        {
            path.CubicTo(cx + (c1.X * r), cy + (c1.Y * r), cx + (c2.X * r), cy + (c2.Y * r), cx + (end.X * r), cy + (end.Y * r));
        }
        path.Close();
        return path;
    }

    /// <summary>A star (or any alternating polygon) with rounded corners.</summary>
    public static SKPath RoundedStar(float cx, float cy, float outer, float inner, int points, float rounding, float rotationDegrees = -90f)
    {
        var corners = new SKPoint[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float a = (rotationDegrees + (i * 180f / points)) * (MathF.PI / 180f);
            float rr = i % 2 == 0 ? outer : inner;
            corners[i] = new SKPoint(cx + (MathF.Cos(a) * rr), cy + (MathF.Sin(a) * rr));
        }
        return RoundedPolygon(corners, rounding);
    }

    /// <summary>A closed polygon whose corners are cut by quadratic curves of the given fraction of each edge.</summary>
    public static SKPath RoundedPolygon(IReadOnlyList<SKPoint> corners, float rounding)
    {
        var path = new SKPath();
        int n = corners.Count;
        for (int i = 0; i < n; i++)
        {
            SKPoint prev = corners[(i + n - 1) % n];
            SKPoint cur = corners[i];
            SKPoint next = corners[(i + 1) % n];
            SKPoint a = Lerp(cur, prev, rounding);
            SKPoint b = Lerp(cur, next, rounding);
            if (i == 0)
            {
                path.MoveTo(a);
            }
            else
            {
                path.LineTo(a);
            }
            path.QuadTo(cur, b);
        }
        path.Close();
        return path;
    }

    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t));
}
