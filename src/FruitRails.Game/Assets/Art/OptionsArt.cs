using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The assists' pictures: the aim line's dots and end mark, the overflow warning, the score flash, pass and fail
/// badges, and the parts of the "Options" page (card, switches, choices, volume steps, key caps, buttons). Every
/// state is told by shape as well as colour: a switch's knob side and sign, a choice's tick, a badge's check or cross.
/// </summary>
public static class OptionsArt
{
    public static void AddTo(ArtKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        // drawn during play: in the play group
        kit.Add("aim_dot", 0.16f, 0.16f, AimDot);
        kit.Add("aim_hit", 0.56f, 0.56f, AimHit);
        kit.Add("danger_glow", 2.4f, 2.4f, DangerGlow);
        kit.Add("danger_sign", 0.8f, 0.72f, DangerSign);
        kit.Add("UI/score_flash", 3.6f, 1.0f, ScoreFlash);
        kit.Add("UI/icon_pass", 1.0f, 1.0f, (c, w, h) => Badge(c, w, h, ArtPalette.Pass));
        kit.Add("UI/icon_fail", 1.0f, 1.0f, CrackedApple);
        kit.Add("UI/options_card", 14f, 9.8f, Card, pixelsPerUnit: 100f);
        kit.Add("UI/opt_switch_on", 1.3f, 0.66f, (c, w, h) => Switch(c, w, h, on: true));
        kit.Add("UI/opt_switch_off", 1.3f, 0.66f, (c, w, h) => Switch(c, w, h, on: false));
        kit.Add("UI/opt_choice_on", 1.9f, 0.66f, (c, w, h) => Choice(c, w, h, on: true));
        kit.Add("UI/opt_choice_off", 1.9f, 0.66f, (c, w, h) => Choice(c, w, h, on: false));
        kit.Add("UI/opt_step_on", 0.3f, 0.56f, (c, w, h) => Step(c, w, h, on: true));
        kit.Add("UI/opt_step_off", 0.3f, 0.56f, (c, w, h) => Step(c, w, h, on: false));
        kit.Add("UI/opt_minus", 0.6f, 0.6f, (c, w, h) => Sign(c, w, h, plus: false));
        kit.Add("UI/opt_plus", 0.6f, 0.6f, (c, w, h) => Sign(c, w, h, plus: true));
        kit.Add("UI/opt_key", 3.1f, 0.66f, (c, w, h) => KeyCap(c, w, h, waiting: false));
        kit.Add("UI/opt_key_wait", 3.1f, 0.66f, (c, w, h) => KeyCap(c, w, h, waiting: true));
        kit.Add("UI/opt_close", 0.9f, 0.9f, Close);
        kit.Add("UI/btn_options", 1.5f, 1.5f, SlidersButton);
    }

    /// <summary>A warm cream seed with a dark rim: reads on sky, wood and fruit alike.</summary>
    private static void AimDot(SKCanvas canvas, float w, float h)
    {
        float r = MathF.Min(w, h) * 0.36f;
        using var rim = Fill(Alpha(ArtPalette.Text, 0.75f));
        canvas.DrawCircle(w / 2f, h / 2f, r * 1.3f, rim);
        using var dot = Fill(ArtPalette.Bullet);
        canvas.DrawCircle(w / 2f, h / 2f, r, dot);
    }

    /// <summary>Where the shot would land: a ring with four ticks.</summary>
    private static void AimHit(SKCanvas canvas, float w, float h) =>
        RingWithTicks(canvas, w, h, shadeAlpha: 0.8f, shadeWidth: 0.11f, lightWidth: 0.06f, tickFrom: 0.3f * 1.15f, tickTo: 0.3f * 1.55f);

    /// <summary>A soft red glow, brightest in a ring, that pulses over a rail's overflow limit.</summary>
    private static void DangerGlow(SKCanvas canvas, float w, float h)
    {
        float r = MathF.Min(w, h) / 2f;
        using var paint = Fill(ArtPalette.Fail);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), r,
            [Alpha(ArtPalette.Fail, 0.25f), Alpha(ArtPalette.Fail, 0.7f), Alpha(ArtPalette.Fail, 0.35f), Alpha(ArtPalette.Fail, 0f)],
            [0f, 0.55f, 0.75f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawCircle(w / 2f, h / 2f, r, paint);
    }

    /// <summary>A warning triangle with an exclamation mark: the warning is a shape, not only a colour.</summary>
    private static void DangerSign(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using SKPath triangle = RoundedPolygon([new SKPoint(w / 2f, h * 0.08f), new SKPoint(w * 0.94f, h * 0.88f), new SKPoint(w * 0.06f, h * 0.88f)], 0.12f);
        Shaded(canvas, triangle, ArtPalette.Fail, s);
        using var mark = Stroke(SKColors.White, s * 0.13f);
        canvas.DrawLine(w / 2f, h * 0.36f, w / 2f, h * 0.58f, mark);
        using var dot = Fill(SKColors.White);
        canvas.DrawCircle(w / 2f, h * 0.73f, s * 0.075f, dot);
    }

    /// <summary>A bright gold glow the size of the score box, faded in and out over it when the score rises.</summary>
    private static void ScoreFlash(SKCanvas canvas, float w, float h)
    {
        var rect = new SKRect(h * 0.06f, h * 0.06f, w - (h * 0.1f), h - (h * 0.1f));
        using var paint = Fill(ArtPalette.Gold);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.06f);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
            [Alpha(SKColors.White, 0.95f), Alpha(ArtPalette.Gold, 0.8f)], [0f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(rect, rect.Height * 0.45f, rect.Height * 0.45f, paint);
    }

    /// <summary>The lit round face the badges and round buttons share; answers its size, centre and radius.</summary>
    private static (float S, float Cx, float Cy, float R) ShadedDisc(SKCanvas canvas, float w, float h, float radius, SKColor color)
    {
        float s = MathF.Min(w, h);
        float cx = w / 2f;
        float cy = h * 0.48f;
        float r = s * radius;
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r);
        Shaded(canvas, disc, color, s, null, new SKRect(cx - (r * 0.7f), cy - (r * 0.78f), cx - (r * 0.05f), cy - (r * 0.38f)));
        return (s, cx, cy, r);
    }

    /// <summary>A round badge with a white check (pass).</summary>
    private static void Badge(SKCanvas canvas, float w, float h, SKColor color)
    {
        (float s, float cx, float cy, float r) = ShadedDisc(canvas, w, h, 0.4f, color);
        using var shade = Stroke(Darken(color, 0.45f), s * 0.14f);
        using var sign = Stroke(SKColors.White, s * 0.09f);
        using var path = new SKPath();
        path.MoveTo(cx - (r * 0.45f), cy + (r * 0.02f));
        path.LineTo(cx - (r * 0.12f), cy + (r * 0.35f));
        path.LineTo(cx + (r * 0.48f), cy - (r * 0.32f));
        canvas.DrawPath(path, shade);
        canvas.DrawPath(path, sign);
    }

    /// <summary>The failed level's sign: a cream sticker with a tipped-over, cracked apple, not a round button's cross.</summary>
    private static void CrackedApple(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using var sticker = new SKPath();
        sticker.AddCircle(w * 0.5f, h * 0.5f, s * 0.46f);
        Shadow(canvas, sticker, s);
        using (var face = Fill(ArtPalette.Cream))
        {
            canvas.DrawPath(sticker, face);
        }
        using (var rim = Stroke(ArtPalette.PanelBorder, s * 0.06f))
        {
            canvas.DrawPath(sticker, rim);
        }
        canvas.Save();
        canvas.RotateDegrees(-14f, w * 0.5f, h * 0.5f);
        canvas.Translate(w * 0.14f, h * 0.13f);
        canvas.Scale(0.72f);
        FruitArt.Apple(canvas, w, h);
        canvas.Restore();
        using var crack = new SKPath();
        crack.MoveTo(w * 0.48f, h * 0.3f);
        crack.LineTo(w * 0.55f, h * 0.42f);
        crack.LineTo(w * 0.46f, h * 0.53f);
        crack.LineTo(w * 0.56f, h * 0.64f);
        crack.LineTo(w * 0.5f, h * 0.78f);
        using var shade = Stroke(Darken(ArtPalette.Fail, 0.5f), s * 0.1f);
        shade.StrokeJoin = SKStrokeJoin.Round;
        using var light = Stroke(ArtPalette.Cream, s * 0.05f);
        light.StrokeJoin = SKStrokeJoin.Round;
        canvas.DrawPath(crack, shade);
        canvas.DrawPath(crack, light);
    }

    /// <summary>The page's card: cream with a warm border and an inner panel for the rows.</summary>
    private static void Card(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        var rect = new SKRect(s * 0.02f, s * 0.03f, w - (s * 0.035f), h - (s * 0.035f));
        using var path = new SKPath();
        path.AddRoundRect(rect, s * 0.06f, s * 0.06f);
        Shadow(canvas, path, s * 0.6f);
        using (var fill = Fill(ArtPalette.Cream))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
                [Lighten(ArtPalette.Cream, 0.5f), ArtPalette.Cream, Darken(ArtPalette.Cream, 0.04f)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(path, fill);
        }
        using (var inner = Fill(Alpha(Darken(ArtPalette.Cream, 0.06f), 0.8f)))
        {
            canvas.DrawRoundRect(new SKRect(rect.Left + (s * 0.04f), rect.Top + (s * 0.12f), rect.Right - (s * 0.04f), rect.Bottom - (s * 0.04f)),
                s * 0.035f, s * 0.035f, inner);
        }
        using var edge = Stroke(ArtPalette.PanelBorder, s * 0.022f);
        canvas.DrawPath(path, edge);
        using var line = Stroke(Darken(ArtPalette.PanelBorder, 0.45f), s * 0.005f);
        canvas.DrawPath(path, line);
    }

    /// <summary>A switch: on has the knob right with a tick on a green track; off has it left with a bar on grey.</summary>
    private static void Switch(SKCanvas canvas, float w, float h, bool on)
    {
        float s = MathF.Min(w, h);
        var track = new SKRect(h * 0.08f, h * 0.14f, w - (h * 0.12f), h - (h * 0.18f));
        using var path = new SKPath();
        path.AddRoundRect(track, track.Height / 2f, track.Height / 2f);
        SKColor colour = on ? ArtPalette.Pass : ArtPalette.Disabled;
        Shaded(canvas, path, colour, s);
        float r = track.Height * 0.42f;
        float kx = on ? track.Right - (track.Height / 2f) : track.Left + (track.Height / 2f);
        float ky = track.MidY;
        using var knob = new SKPath();
        knob.AddCircle(kx, ky, r);
        Shaded(canvas, knob, ArtPalette.Cream, s, null, new SKRect(kx - (r * 0.7f), ky - (r * 0.75f), kx - (r * 0.05f), ky - (r * 0.3f)));
        using var sign = Stroke(Darken(colour, 0.35f), s * 0.09f);
        if (on)
        {
            using var tick = new SKPath();
            tick.MoveTo(kx - (r * 0.45f), ky + (r * 0.02f));
            tick.LineTo(kx - (r * 0.12f), ky + (r * 0.35f));
            tick.LineTo(kx + (r * 0.45f), ky - (r * 0.32f));
            canvas.DrawPath(tick, sign);
        }
        else
        {
            canvas.DrawLine(kx - (r * 0.42f), ky, kx + (r * 0.42f), ky, sign);
        }
    }

    /// <summary>One answer of a choice: the chosen one is filled, bordered darker and carries a tick at its left.</summary>
    private static void Choice(SKCanvas canvas, float w, float h, bool on)
    {
        float s = MathF.Min(w, h);
        var rect = new SKRect(h * 0.06f, h * 0.08f, w - (h * 0.1f), h - (h * 0.14f));
        using var path = new SKPath();
        path.AddRoundRect(rect, rect.Height * 0.45f, rect.Height * 0.45f);
        SKColor fill = on ? ArtPalette.Ribbon : Lighten(ArtPalette.Cream, 0.3f);
        Shadow(canvas, path, s);
        Body(canvas, path, fill);
        using var edge = Stroke(on ? Darken(ArtPalette.Ribbon, 0.45f) : ArtPalette.PanelBorder, s * (on ? 0.09f : 0.05f));
        canvas.DrawPath(path, edge);
        if (on)
        {
            // a small tick tucked into the pill's round end, clear of the caption
            float cx = rect.Left + (rect.Height * 0.44f);
            float cy = rect.MidY;
            float r = rect.Height * 0.2f;
            using var tick = Stroke(SKColors.White, s * 0.09f);
            using var mark = new SKPath();
            mark.MoveTo(cx - r, cy);
            mark.LineTo(cx - (r * 0.3f), cy + (r * 0.7f));
            mark.LineTo(cx + r, cy - (r * 0.75f));
            canvas.DrawPath(mark, tick);
        }
    }

    /// <summary>One tenth of a volume: a full bar or a hollow one.</summary>
    private static void Step(SKCanvas canvas, float w, float h, bool on)
    {
        float s = MathF.Min(w, h);
        var rect = new SKRect(w * 0.14f, h * 0.08f, w * 0.86f, h * 0.92f);
        using var path = new SKPath();
        path.AddRoundRect(rect, rect.Width * 0.35f, rect.Width * 0.35f);
        if (on)
        {
            Body(canvas, path, ArtPalette.PanelBorder);
            using var edge = Stroke(Darken(ArtPalette.PanelBorder, 0.5f), s * 0.1f);
            canvas.DrawPath(path, edge);
        }
        else
        {
            using var fill = Fill(Darken(ArtPalette.Cream, 0.1f));
            canvas.DrawPath(path, fill);
            using var edge = Stroke(ArtPalette.Disabled, s * 0.1f);
            canvas.DrawPath(path, edge);
        }
    }

    private static void Sign(SKCanvas canvas, float w, float h, bool plus)
    {
        float s = MathF.Min(w, h);
        float cx = w / 2f;
        float cy = h * 0.48f;
        float r = s * 0.4f;
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r);
        Shaded(canvas, disc, ArtPalette.PanelBorder, s);
        using var sign = Stroke(SKColors.White, s * 0.13f);
        canvas.DrawLine(cx - (r * 0.5f), cy, cx + (r * 0.5f), cy, sign);
        if (plus)
        {
            canvas.DrawLine(cx, cy - (r * 0.5f), cx, cy + (r * 0.5f), sign);
        }
    }

    /// <summary>A key cap for a control; while it waits for a press its border is dashed.</summary>
    private static void KeyCap(SKCanvas canvas, float w, float h, bool waiting)
    {
        float s = MathF.Min(w, h);
        var rect = new SKRect(h * 0.06f, h * 0.06f, w - (h * 0.1f), h - (h * 0.16f));
        using var path = new SKPath();
        path.AddRoundRect(rect, rect.Height * 0.25f, rect.Height * 0.25f);
        Shadow(canvas, path, s);
        using (var under = Fill(Darken(ArtPalette.Cream, 0.2f)))
        {
            canvas.Save();
            canvas.Translate(0f, h * 0.06f);
            canvas.DrawPath(path, under);
            canvas.Restore();
        }
        Body(canvas, path, waiting ? Lighten(ArtPalette.Gold, 0.45f) : Lighten(ArtPalette.Cream, 0.4f));
        using var edge = Stroke(waiting ? Darken(ArtPalette.Ribbon, 0.2f) : ArtPalette.PanelBorder, s * 0.07f);
        if (waiting)
        {
            edge.PathEffect = SKPathEffect.CreateDash([s * 0.22f, s * 0.14f], 0f);
        }
        canvas.DrawPath(path, edge);
    }

    private static void Close(SKCanvas canvas, float w, float h)
    {
        (float s, float cx, float cy, float r) = ShadedDisc(canvas, w, h, 0.4f, ArtPalette.Ribbon);
        using var sign = Stroke(SKColors.White, s * 0.1f);
        canvas.DrawLine(cx - (r * 0.38f), cy - (r * 0.38f), cx + (r * 0.38f), cy + (r * 0.38f), sign);
        canvas.DrawLine(cx + (r * 0.38f), cy - (r * 0.38f), cx - (r * 0.38f), cy + (r * 0.38f), sign);
    }

    /// <summary>The round button that opens the page: three white sliders on the panel border's orange.</summary>
    private static void SlidersButton(SKCanvas canvas, float w, float h)
    {
        (float s, float cx, float cy, float r) = ShadedDisc(canvas, w, h, 0.42f, ArtPalette.PanelBorder);
        using var track = Stroke(SKColors.White, s * 0.055f);
        using var knob = Fill(SKColors.White);
        using var knobEdge = Stroke(Darken(ArtPalette.PanelBorder, 0.4f), s * 0.025f);
        float[] at = [0.3f, -0.35f, 0.1f];
        for (int i = 0; i < 3; i++)
        {
            float y = cy + ((i - 1) * r * 0.45f);
            canvas.DrawLine(cx - (r * 0.55f), y, cx + (r * 0.55f), y, track);
            float x = cx + (at[i] * r);
            canvas.DrawCircle(x, y, s * 0.065f, knob);
            canvas.DrawCircle(x, y, s * 0.065f, knobEdge);
        }
    }
}
