using System.Numerics;
using FruitRails.Engine.Input;
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The keyboard and controller pictures: the focus ring a focused control wears (in three shapes, so its stroke stays
/// even when stretched over a round button, a pill or a wide card), the play field's reticle, and the prompt glyphs
/// for the mouse, the keys and the controller's buttons that input hints show.
/// </summary>
public static class PromptArt
{
    public const string Reticle = "reticle";

    /// <summary>What a prompt asks the player to do; each has a glyph per device.</summary>
    public enum Prompt
    {
        Fire,
        Aim,
        Confirm,
        Back,
        Pause,
    }

    /// <summary>The ring's corner: a quarter of the ring, its arc centred on the piece's inner (bottom-right) corner.</summary>
    public const string FocusCorner = "UI/focus_corner";

    /// <summary>The ring's top edge across a square piece; stretched along its length, so the stroke keeps its width.</summary>
    public const string FocusEdge = "UI/focus_edge";

    /// <summary>Edge of the square ring pieces, world units: the corner's radius plus the stroke's outer half.</summary>
    public const float RingPiece = 0.34f;

    // stroke widths in world units: dark outside, gold body, white inner line
    private const float ShadeWidth = 0.17f;
    private const float GoldWidth = 0.11f;
    private const float LightWidth = 0.025f;

    public static void AddTo(ArtKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        kit.Add(FocusCorner, RingPiece, RingPiece, (c, w, h) => FocusRing(c, w, h, corner: true));
        kit.Add(FocusEdge, RingPiece, RingPiece, (c, w, h) => FocusRing(c, w, h, corner: false));
        kit.Add(Reticle, 0.9f, 0.9f, DrawReticle);
        kit.Add("UI/glyph_mouse", 0.6f, 0.6f, Mouse);
        kit.Add("UI/glyph_key_space", 1.2f, 0.6f, (c, w, h) => Key(c, w, h, KeyMark.Space));
        kit.Add("UI/glyph_key_enter", 0.6f, 0.6f, (c, w, h) => Key(c, w, h, KeyMark.Enter));
        kit.Add("UI/glyph_key_esc", 0.6f, 0.6f, (c, w, h) => Key(c, w, h, KeyMark.Esc));
        kit.Add("UI/glyph_key_arrows", 0.9f, 0.6f, (c, w, h) => Key(c, w, h, KeyMark.Arrows));
        kit.Add("UI/glyph_pad_a", 0.6f, 0.6f, (c, w, h) => PadButton(c, w, h, ArtPalette.Pass, PadMark.A));
        kit.Add("UI/glyph_pad_b", 0.6f, 0.6f, (c, w, h) => PadButton(c, w, h, ArtPalette.Fail, PadMark.B));
        kit.Add("UI/glyph_pad_start", 0.6f, 0.6f, (c, w, h) => PadButton(c, w, h, ArtPalette.Disabled, PadMark.Start));
        kit.Add("UI/glyph_pad_stick", 0.6f, 0.6f, Stick);
    }

    /// <summary>
    /// The glyph (sprite name) that shows <paramref name="prompt"/> on <paramref name="device"/>: the mouse's button, a
    /// key or a controller button. Nothing used yet reads as the mouse. The shot on the keyboard is Space, its default.
    /// </summary>
    public static string Glyph(Prompt prompt, InputDevice device) => (device, prompt) switch
    {
        (InputDevice.Controller, Prompt.Aim) => "UI/glyph_pad_stick",
        (InputDevice.Controller, Prompt.Back) => "UI/glyph_pad_b",
        (InputDevice.Controller, Prompt.Pause) => "UI/glyph_pad_start",
        (InputDevice.Controller, _) => "UI/glyph_pad_a",
        (InputDevice.Keyboard, Prompt.Fire) => "UI/glyph_key_space",
        (InputDevice.Keyboard, Prompt.Aim) => "UI/glyph_key_arrows",
        (InputDevice.Keyboard, Prompt.Confirm) => "UI/glyph_key_enter",
        (InputDevice.Keyboard, _) => "UI/glyph_key_esc",
        (_, Prompt.Back or Prompt.Pause) => "UI/glyph_key_esc",
        _ => "UI/glyph_mouse",
    };

    /// <summary>
    /// A piece of a bright rounded frame: gold with a dark outer and a white inner line, readable on cream, wood and
    /// sky. The stroke's centre runs <see cref="ShadeWidth"/>/2 inside the piece's top (and, for a corner, left) side.
    /// </summary>
    private static void FocusRing(SKCanvas canvas, float w, float h, bool corner)
    {
        float unit = w / RingPiece;
        float offset = ShadeWidth / 2f * unit;
        float radius = w - offset;
        (SKColor Colour, float Width, float Inset)[] layers =
        [
            (Alpha(ArtPalette.Text, 0.85f), ShadeWidth, 0f),
            (ArtPalette.Gold, GoldWidth, 0f),
            (Alpha(SKColors.White, 0.9f), LightWidth, (GoldWidth / 2f) - (LightWidth / 2f)),
        ];
        foreach ((SKColor colour, float width, float inset) in layers)
        {
            using SKPaint paint = Stroke(colour, width * unit);
            paint.StrokeCap = SKStrokeCap.Butt;
            float at = offset + (inset * unit);
            if (corner)
            {
                float r = radius - (inset * unit);
                canvas.DrawArc(new SKRect(at, at, at + (2f * r), at + (2f * r)), 180f, 90f, false, paint);
            }
            else
            {
                canvas.DrawLine(0f, at, w, at, paint);
            }
        }
    }

    /// <summary>A cross-hair: a ring with four ticks and a centre dot, cream over a dark rim.</summary>
    private static void DrawReticle(SKCanvas canvas, float w, float h)
    {
        // the ticks cross the ring, unlike the aim line's end mark whose ticks stand outside it
        RingWithTicks(canvas, w, h, shadeAlpha: 0.85f, shadeWidth: 0.1f, lightWidth: 0.05f, tickFrom: 0.17f, tickTo: 0.46f);
        float s = MathF.Min(w, h);
        using var dot = Fill(ArtPalette.Fail);
        canvas.DrawCircle(w / 2f, h / 2f, s * 0.05f, dot);
    }

    private static void Mouse(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        var body = new SKRect(w * 0.26f, h * 0.08f, w * 0.74f, h * 0.92f);
        using var path = new SKPath();
        path.AddRoundRect(body, s * 0.24f, s * 0.24f);
        Body(canvas, path, ArtPalette.Cream);
        Outline(canvas, path, ArtPalette.Disabled, s);
        // the left button lit: the one that fires
        using var left = new SKPath();
        left.AddRoundRect(new SKRect(body.Left + (s * 0.04f), body.Top + (s * 0.04f), w * 0.49f, h * 0.42f), s * 0.16f, s * 0.08f);
        using var lit = Fill(ArtPalette.Ribbon);
        canvas.DrawPath(left, lit);
        using var line = Stroke(Darken(ArtPalette.Disabled, 0.3f), s * 0.03f);
        canvas.DrawLine(w / 2f, body.Top, w / 2f, h * 0.42f, line);
    }

    private enum KeyMark
    {
        Space,
        Enter,
        Esc,
        Arrows,
    }

    /// <summary>A key cap: cream top over a darker base, with its sign drawn in brown.</summary>
    private static void Key(SKCanvas canvas, float w, float h, KeyMark mark)
    {
        float s = MathF.Min(w, h);
        var cap = new SKRect(s * 0.06f, s * 0.06f, w - (s * 0.06f), h - (s * 0.06f));
        using var basePath = new SKPath();
        basePath.AddRoundRect(cap, s * 0.16f, s * 0.16f);
        Body(canvas, basePath, Darken(ArtPalette.Cream, 0.2f));
        Outline(canvas, basePath, ArtPalette.Disabled, s);
        using var top = new SKPath();
        top.AddRoundRect(new SKRect(cap.Left + (s * 0.06f), cap.Top + (s * 0.04f), cap.Right - (s * 0.06f), cap.Bottom - (s * 0.14f)), s * 0.12f, s * 0.12f);
        Body(canvas, top, ArtPalette.Cream);
        using var ink = Stroke(ArtPalette.Text, s * 0.07f);
        float cx = w / 2f;
        float cy = h * 0.45f;
        switch (mark)
        {
            case KeyMark.Space:
                // the space bar's bracket
                using (var p = new SKPath())
                {
                    p.MoveTo(cx - (w * 0.28f), cy - (s * 0.08f));
                    p.LineTo(cx - (w * 0.28f), cy + (s * 0.08f));
                    p.LineTo(cx + (w * 0.28f), cy + (s * 0.08f));
                    p.LineTo(cx + (w * 0.28f), cy - (s * 0.08f));
                    canvas.DrawPath(p, ink);
                }
                break;
            case KeyMark.Enter:
                using (var p = new SKPath())
                {
                    p.MoveTo(cx + (s * 0.16f), cy - (s * 0.16f));
                    p.LineTo(cx + (s * 0.16f), cy + (s * 0.06f));
                    p.LineTo(cx - (s * 0.16f), cy + (s * 0.06f));
                    canvas.DrawPath(p, ink);
                    Arrowhead(canvas, new SKPoint(cx - (s * 0.18f), cy + (s * 0.06f)), 180f, s * 0.1f);
                }
                break;
            case KeyMark.Esc:
                // a door with an arrow leaving: "out"
                canvas.DrawLine(cx + (s * 0.16f), cy, cx - (s * 0.1f), cy, ink);
                Arrowhead(canvas, new SKPoint(cx - (s * 0.14f), cy), 180f, s * 0.1f);
                using (var p = new SKPath())
                {
                    p.MoveTo(cx, cy - (s * 0.16f));
                    p.LineTo(cx + (s * 0.16f), cy - (s * 0.16f));
                    p.LineTo(cx + (s * 0.16f), cy + (s * 0.16f));
                    p.LineTo(cx, cy + (s * 0.16f));
                    canvas.DrawPath(p, ink);
                }
                break;
            default:
                Arrowhead(canvas, new SKPoint(cx, cy - (s * 0.24f)), -90f, s * 0.08f);
                Arrowhead(canvas, new SKPoint(cx, cy + (s * 0.2f)), 90f, s * 0.08f);
                Arrowhead(canvas, new SKPoint(cx - (s * 0.36f), cy), 180f, s * 0.08f);
                Arrowhead(canvas, new SKPoint(cx + (s * 0.36f), cy), 0f, s * 0.08f);
                break;
        }
    }

    private enum PadMark
    {
        A,
        B,
        Start,
    }

    /// <summary>A round controller button in its colour with a white sign: A a peak, B two bumps, Start three bars.</summary>
    private static void PadButton(SKCanvas canvas, float w, float h, SKColor colour, PadMark mark)
    {
        (float cx, float cy, float r) = ButtonFace(canvas, w, h, colour);
        using var ink = Stroke(SKColors.White, r * 0.2f);
        switch (mark)
        {
            case PadMark.A:
                using (var p = new SKPath())
                {
                    p.MoveTo(cx - (r * 0.42f), cy + (r * 0.45f));
                    p.LineTo(cx, cy - (r * 0.5f));
                    p.LineTo(cx + (r * 0.42f), cy + (r * 0.45f));
                    p.MoveTo(cx - (r * 0.22f), cy + (r * 0.1f));
                    p.LineTo(cx + (r * 0.22f), cy + (r * 0.1f));
                    canvas.DrawPath(p, ink);
                }
                break;
            case PadMark.B:
                using (var p = new SKPath())
                {
                    p.MoveTo(cx - (r * 0.3f), cy - (r * 0.5f));
                    p.LineTo(cx - (r * 0.3f), cy + (r * 0.5f));
                    p.MoveTo(cx - (r * 0.3f), cy - (r * 0.5f));
                    p.CubicTo(cx + (r * 0.45f), cy - (r * 0.5f), cx + (r * 0.45f), cy, cx - (r * 0.3f), cy);
                    p.CubicTo(cx + (r * 0.55f), cy, cx + (r * 0.55f), cy + (r * 0.5f), cx - (r * 0.3f), cy + (r * 0.5f));
                    canvas.DrawPath(p, ink);
                }
                break;
            default:
                for (int i = -1; i <= 1; i++)
                {
                    canvas.DrawLine(cx - (r * 0.4f), cy + (i * r * 0.3f), cx + (r * 0.4f), cy + (i * r * 0.3f), ink);
                }
                break;
        }
    }

    /// <summary>A thumb stick seen from above: a dark well, a grey cap and arrows to its four sides.</summary>
    private static void Stick(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        float cx = w / 2f;
        float cy = h / 2f;
        using var well = Fill(Darken(ArtPalette.Disabled, 0.45f));
        canvas.DrawCircle(cx, cy, s * 0.46f, well);
        using var cap = new SKPath();
        cap.AddCircle(cx, cy, s * 0.26f);
        Body(canvas, cap, ArtPalette.Disabled);
        Outline(canvas, cap, ArtPalette.Disabled, s);
        foreach (float angle in new[] { 0f, 90f, 180f, 270f })
        {
            float a = angle * MathF.PI / 180f;
            Arrowhead(canvas, new SKPoint(cx + (MathF.Cos(a) * s * 0.38f), cy + (MathF.Sin(a) * s * 0.38f)), angle, s * 0.07f, SKColors.White);
        }
    }

    /// <summary>A filled triangle pointing at <paramref name="angleDegrees"/> (0 right, 90 down) with its tip at <paramref name="tip"/>.</summary>
    private static void Arrowhead(SKCanvas canvas, SKPoint tip, float angleDegrees, float size, SKColor? colour = null)
    {
        float a = angleDegrees * MathF.PI / 180f;
        var back = new SKPoint(tip.X - (MathF.Cos(a) * size * 1.6f), tip.Y - (MathF.Sin(a) * size * 1.6f));
        var side = new SKPoint(-MathF.Sin(a) * size, MathF.Cos(a) * size);
        using var p = new SKPath();
        p.MoveTo(tip);
        p.LineTo(back.X + side.X, back.Y + side.Y);
        p.LineTo(back.X - side.X, back.Y - side.Y);
        p.Close();
        using var fill = Fill(colour ?? ArtPalette.Text);
        canvas.DrawPath(p, fill);
    }
}
