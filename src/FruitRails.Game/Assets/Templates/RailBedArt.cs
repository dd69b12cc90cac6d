/*
 * Turns a spline into a sprite of a railway bed, at most one kept per distinct curve for the whole
 * process. For rejects curves too short to draw, builds a text key and looks it up; on a miss,
 * Draw samples the curve, works out bounds and pivot and returns a sprite whose texture holds the
 * local function Paint. Paint does the Skia work when pixels are wanted and may run again, so it
 * relies on the captured samples and on the spline staying unchanged after the first call.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Splines;
using FruitRails.Game.Assets.Art;
using SkiaSharp;

namespace FruitRails.Game.Assets.Templates;

/// <summary>
/// The picture of a rail: a bed with sleepers and two light rails along a spline template's curve, in the
/// template's own space, so that a rail copy carries it wherever its level places, turns or scales it.
/// </summary>
public static class RailBedArt
{
    private const float PixelsPerUnit = 60f;
    private const float BedWidth = 0.42f;
    private const float SleeperGap = 0.34f;

    // drawn once per curve and process; rail templates are few and their curves fixed
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    /// <summary>The bed picture of <paramref name="spline"/> (a template at the origin: its world is its local space); null for a point.</summary>
    public static Sprite? For(Spline spline)
    {
        ArgumentNullException.ThrowIfNull(spline);
        // One point, or a curve shorter than 0.05 units, gives no picture, so callers must handle
        // null. This also keeps a zero length away from Draw.
        if (spline.PointCount < 2 || spline.Length < 0.05f)
        {
            return null;
        }
        // The key holds all that shapes the picture: name, control points to three decimals, and
        // whether the curve is closed. The invariant format keeps a decimal comma from mixing with
        // the separators; (1.5, -0.25) becomes "1.5,-0.25".
        string key = spline.Name + ":" + string.Join(';', spline.ControlPoints.Select(p => FormattableString.Invariant($"{p.X:0.###},{p.Y:0.###}"))) + (spline.Closed ? ":c" : ":o");
        return s_cache.GetOrAdd(key, _ => Draw(spline, key));
    }

    private static Sprite Draw(Spline spline, string key)
    {
        float length = spline.Length;
        // About one segment per 0.08 units, but at least 8: a length of 1 gives 12 segments and 13
        // points, a length of 0.5 gives 8 segments.
        int samples = Math.Max(8, (int)(length / 0.08f));
        var points = new Vector2[samples + 1];
        var tangents = new Vector2[samples + 1];
        for (int i = 0; i <= samples; i++)
        {
            (points[i], tangents[i]) = spline.Evaluate(length * i / samples);
        }
        // The margin of 0.4 leaves room for the widest layer: the shadow reaches 0.24 from the
        // centre line and is shifted by another 0.05.
        Vector2 min = points.Aggregate(new Vector2(float.MaxValue), Vector2.Min) - new Vector2(0.4f);
        Vector2 max = points.Aggregate(new Vector2(float.MinValue), Vector2.Max) + new Vector2(0.4f);
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) * PixelsPerUnit));
        int h = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) * PixelsPerUnit));
        // Maps template space to pixels: the top row is max.Y, because y grows upwards in the
        // template and downwards on the canvas.
        SKPoint Px(Vector2 p) => new((p.X - min.X) * PixelsPerUnit, (max.Y - p.Y) * PixelsPerUnit);
        // painted when first drawn, and again should the window have released it
        var texture = TextureData.Loaded("railbed:" + key, w, h, Paint, PixelsPerUnit);
        // Where the template's origin lies as a fraction of the picture, so the sprite lines up
        // with the curve. A straight rail from (0, 0) to (3, 0) has bounds from (-0.4, -0.4) to
        // (3.4, 0.4) and a pivot of about (0.105, 0.5). A curve away from the origin gives values
        // outside 0 to 1.
        var pivot = new Vector2(-min.X / (max.X - min.X), -min.Y / (max.Y - min.Y));
        return new Sprite("rail_bed", texture, pivot, PixelsPerUnit);

        byte[] Paint()
        {
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                using var path = new SKPath();
                path.MoveTo(Px(points[0]));
                for (int i = 1; i < points.Length; i++)
                {
                    path.LineTo(Px(points[i]));
                }
                if (spline.Closed)
                {
                    path.Close();
                }
                float unit = PixelsPerUnit;
                // Layers are painted from the bottom up: shadow, dark edge, bed, sleepers, rails.
                // The edge is only 10% wider than the bed, so about 1.3 pixels of it show on each
                // side.
                using (var shadow = ArtPaint.Stroke(new SKColor(0, 0, 0, 40), BedWidth * unit * 1.15f))
                {
                    // Save and Restore confine the shift of 3 pixels right and down to the shadow.
                    canvas.Save();
                    canvas.Translate(unit * 0.05f, unit * 0.05f);
                    canvas.DrawPath(path, shadow);
                    canvas.Restore();
                }
                using (var edge = ArtPaint.Stroke(ArtPaint.Darken(ArtPalette.RailBed, 0.4f), BedWidth * unit * 1.1f))
                {
                    canvas.DrawPath(path, edge);
                }
                using (var bed = ArtPaint.Stroke(ArtPalette.RailBed, BedWidth * unit))
                {
                    canvas.DrawPath(path, bed);
                }
                using (var sleeper = ArtPaint.Stroke(ArtPalette.Sleeper, unit * 0.09f))
                {
                    // Rounding down makes the real gap at least SleeperGap, with a sleeper at both
                    // ends: a length of 2 gives 5 gaps of 0.4 and 6 sleepers.
                    int count = Math.Max(1, (int)(length / SleeperGap));
                    for (int i = 0; i <= count; i++)
                    {
                        (Vector2 p, Vector2 t) = spline.Evaluate(length * i / count);
                        // The tangent turned by a quarter, scaled to half the bed width. Evaluate
                        // has to return unit tangents, or the sleepers would not match the bed.
                        Vector2 n = new Vector2(-t.Y, t.X) * (BedWidth * 0.5f);
                        canvas.DrawLine(Px(p - n), Px(p + n), sleeper);
                    }
                }
                using var rail = ArtPaint.Stroke(ArtPalette.RailHighlight, unit * 0.05f);
                foreach (float side in (float[])[-0.12f, 0.12f])
                {
                    using var line = new SKPath();
                    for (int i = 0; i < points.Length; i++)
                    {
                        // Each sample moves along its own normal, so both rails keep their
                        // distance from the centre line through bends.
                        Vector2 n = new Vector2(-tangents[i].Y, tangents[i].X) * side;
                        SKPoint q = Px(points[i] + n);
                        if (i == 0)
                        {
                            line.MoveTo(q);
                        }
                        else
                        {
                            line.LineTo(q);
                        }
                    }
                    canvas.DrawPath(line, rail);
                }
            }
            // Four bytes per pixel, premultiplied RGBA. The single copy relies on bitmap rows
            // having no padding, and takes place after the canvas has been disposed.
            byte[] pixels = new byte[w * h * 4];
            Marshal.Copy(bitmap.GetPixels(), pixels, 0, pixels.Length);
            return pixels;
        }
    }
}
