/*
 * Draws each fruit from paths placed relative to a centre and radius that Frame derives from the
 * canvas size. Apple, Orange, Lemon and Strawberry hand Shaded a body path, a callback for the
 * markings and a highlight rectangle; Grapes and Kiwi lay down their own layers. Within a method
 * the order of calls is the stacking order, so moving a stem, leaf or crown changes what covers
 * it. Scattered markings use fixed seeds, and no state is kept between calls, so a given size
 * gives the same picture again.
 */
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The plain fruits (categories 1–6). Each has its own silhouette and markings, so they read without colour:
/// lobed apple with leaf, dotted round orange with a star navel, pointed lemon, berry cluster, cut kiwi, heart berry.
/// </summary>
public static class FruitArt
{
    /// <summary>Body centre and radius for a square fruit canvas: room left for shadow and leaves.</summary>
    internal static (float Cx, float Cy, float R, float S) Frame(float w, float h)
    {
        // On a 1 × 1 canvas the centre is (0.48, 0.52) and the radius 0.36, so a round body spans
        // 0.12 to 0.84 across and 0.16 to 0.88 down. S is the shorter side; line widths and dots
        // use it, so they keep their weight when a drawing changes r.
        float s = MathF.Min(w, h);
        return (w * 0.48f, h * 0.52f, s * 0.36f, s);
    }

    public static void Apple(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = Frame(w, h);
        // Moves the whole apple down, stem and leaf included, since all of them are placed from
        // cy.
        cy += r * 0.06f;
        using SKPath body = Cubics(cx, cy, r, new SKPoint(0f, -0.68f),
            (new(0.25f, -0.98f), new(0.95f, -0.92f), new(0.98f, -0.25f)),
            (new(1.02f, 0.35f), new(0.68f, 0.95f), new(0.3f, 0.95f)),
            (new(0.15f, 0.95f), new(0.08f, 0.86f), new(0f, 0.86f)),
            (new(-0.08f, 0.86f), new(-0.15f, 0.95f), new(-0.3f, 0.95f)),
            (new(-0.68f, 0.95f), new(-1.02f, 0.35f), new(-0.98f, -0.25f)),
            (new(-0.95f, -0.92f), new(-0.25f, -0.98f), new(0f, -0.68f)));
        // Must come before the body: the stem's foot is at 0.6r above the centre, just inside the
        // dip at 0.68r, and the body hides it.
        Stem(canvas, cx, cy, r, s);
        Shaded(canvas, body, ArtPalette.Apple, s, () =>
        {
            // a faint darker streak down the cheek gives the apple its curve
            using var streak = Stroke(Alpha(Darken(ArtPalette.Apple, 0.18f), 0.5f), s * 0.05f);
            using var p = new SKPath();
            p.MoveTo(cx + (r * 0.45f), cy - (r * 0.55f));
            p.QuadTo(cx + (r * 0.8f), cy + (r * 0.1f), cx + (r * 0.4f), cy + (r * 0.75f));
            canvas.DrawPath(p, streak);
        }, new SKRect(cx - (r * 0.7f), cy - (r * 0.62f), cx - (r * 0.2f), cy - (r * 0.2f)));
        // Comes after the body so the leaf lies over it; -25° points up and to the right.
        LeafAt(canvas, cx + (r * 0.08f), cy - (r * 0.92f), r * 0.55f, -25f, s);
    }

    public static void Orange(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = Frame(w, h);
        using var body = new SKPath();
        body.AddCircle(cx, cy, r);
        Shaded(canvas, body, ArtPalette.Orange, s, () =>
        {
            // dimpled peel: a deterministic scatter of small darker pits
            var rng = new Random(2);
            // Half-transparent, so the peel's colour shows through the pits.
            using var pit = Fill(Alpha(Darken(ArtPalette.Orange, 0.22f), 0.55f));
            for (int i = 0; i < 34; i++)
            {
                float a = (float)(rng.NextDouble() * Math.PI * 2);
                // The square root spreads the pits evenly over the disc; a plain random distance
                // would crowd them at the centre. The factor 0.9 keeps them off the rim: with a
                // radius near 0.03r, a pit reaches 0.93r at most.
                float d = r * MathF.Sqrt((float)rng.NextDouble()) * 0.9f;
                canvas.DrawCircle(cx + (MathF.Cos(a) * d), cy + (MathF.Sin(a) * d), s * 0.011f, pit);
            }
        }, new SKRect(cx - (r * 0.68f), cy - (r * 0.7f), cx - (r * 0.12f), cy - (r * 0.28f)));
        // the navel: a small five-pointed star where the stem was
        using SKPath navel = RoundedStar(cx + (r * 0.12f), cy - (r * 0.5f), r * 0.2f, r * 0.08f, 5, 0.2f);
        using (var fill = Fill(Darken(ArtPalette.Orange, 0.35f)))
        {
            canvas.DrawPath(navel, fill);
        }
        // The dot shares the star's centre and, at 0.06r, is smaller than its inner radius of
        // 0.08r, so the points stay visible round it.
        using (var green = Fill(SKColor.Parse("#6E9E2E")))
        {
            canvas.DrawCircle(cx + (r * 0.12f), cy - (r * 0.5f), r * 0.06f, green);
        }
    }

    public static void Lemon(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = Frame(w, h);
        // The lemon is much flatter than a circle, so a larger radius lets it fill the canvas as
        // well as the round fruits do. s is left alone, which keeps the line widths.
        r *= 1.08f;
        // The lemon is built lying flat, tips at left and right, and the canvas turn raises the
        // right tip by 28°. Everything up to Restore shares that turn, the highlight included.
        canvas.Save();
        canvas.RotateDegrees(-28f, cx, cy);
        using SKPath body = Cubics(cx, cy, r, new SKPoint(-1f, 0f),
            (new(-0.97f, -0.05f), new(-0.9f, -0.1f), new(-0.8f, -0.14f)),
            (new(-0.58f, -0.74f), new(0.58f, -0.74f), new(0.8f, -0.14f)),
            (new(0.9f, -0.1f), new(0.97f, -0.05f), new(1f, 0f)),
            (new(0.97f, 0.05f), new(0.9f, 0.1f), new(0.8f, 0.14f)),
            (new(0.58f, 0.74f), new(-0.58f, 0.74f), new(-0.8f, 0.14f)),
            (new(-0.9f, 0.1f), new(-0.97f, 0.05f), new(-1f, 0f)));
        Shaded(canvas, body, ArtPalette.Lemon, s, () =>
        {
            var rng = new Random(3);
            using var pore = Fill(Alpha(Darken(ArtPalette.Lemon, 0.2f), 0.45f));
            for (int i = 0; i < 22; i++)
            {
                // Pores fall in a box from -0.65r to 0.65r across and -0.4r to 0.4r down, wider
                // than high like the fruit. Swapping the x and y draws would change the pattern,
                // as both take from one random sequence.
                float x = (float)((rng.NextDouble() * 1.3) - 0.65) * r;
                float y = (float)((rng.NextDouble() * 0.8) - 0.4) * r;
                canvas.DrawCircle(cx + x, cy + y, s * 0.008f, pore);
            }
            // a long lighter ridge along the top
            using var ridge = Stroke(Alpha(Lighten(ArtPalette.Lemon, 0.6f), 0.7f), s * 0.035f);
            using var p = new SKPath();
            p.MoveTo(cx - (r * 0.5f), cy - (r * 0.32f));
            p.QuadTo(cx, cy - (r * 0.55f), cx + (r * 0.45f), cy - (r * 0.3f));
            canvas.DrawPath(p, ridge);
        }, new SKRect(cx - (r * 0.55f), cy - (r * 0.5f), cx - (r * 0.05f), cy - (r * 0.22f)));
        // Without this the caller's canvas would stay rotated.
        canvas.Restore();
    }

    public static void Grapes(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = Frame(w, h);
        // Neighbours on the ring are 0.6r apart, less than two berry radii (0.66r), so they
        // overlap a little and leave no gaps between them.
        float br = r * 0.33f;
        var berries = new List<SKPoint>();
        // a hexagonal cluster: ring of six round a centre berry, one on top, fitting a circle
        for (int i = 0; i < 6; i++)
        {
            // The 30° offset puts one berry straight up (270°, as y points down) and one straight
            // down.
            float a = (i * 60f + 30f) * (MathF.PI / 180f);
            berries.Add(new SKPoint(cx + (MathF.Cos(a) * r * 0.6f), cy + (r * 0.05f) + (MathF.Sin(a) * r * 0.6f)));
        }
        berries.Add(new SKPoint(cx, cy + (r * 0.05f)));
        using var cluster = new SKPath();
        foreach (SKPoint b in berries)
        {
            cluster.AddCircle(b.X, b.Y, br);
        }
        // One shadow for the joined outline, laid first; a shadow for each berry would fall on the
        // neighbours already drawn.
        Shadow(canvas, cluster, s);
        // stem behind the top berries
        using (var stem = Stroke(ArtPalette.Stem, s * 0.045f))
        using (var p = new SKPath())
        {
            // The foot lies inside the top berry, which covers 0.88r to 0.22r above cy and is
            // painted later, so the stem seems to grow from behind it.
            p.MoveTo(cx, cy - (r * 0.45f));
            p.QuadTo(cx + (r * 0.05f), cy - (r * 0.85f), cx + (r * 0.25f), cy - (r * 1.0f));
            canvas.DrawPath(p, stem);
        }
        LeafAt(canvas, cx - (r * 0.05f), cy - (r * 0.8f), r * 0.5f, -150f, s);
        // back row first so nearer berries overlap
        foreach (SKPoint b in berries.OrderBy(p => p.Y).ThenBy(p => p.X))
        {
            using var berry = new SKPath();
            berry.AddCircle(b.X, b.Y, br);
            // Each berry is finished, outline included, before the next begins, so a nearer berry
            // cuts cleanly across the one behind.
            Body(canvas, berry, ArtPalette.Grape);
            Rim(canvas, berry, ArtPalette.Grape, s * 0.6f);
            Shine(canvas, new SKRect(b.X - (br * 0.6f), b.Y - (br * 0.62f), b.X - (br * 0.05f), b.Y - (br * 0.22f)), 0.8f);
            Outline(canvas, berry, ArtPalette.Grape, s * 0.8f);
        }
    }

    public static void Kiwi(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = Frame(w, h);
        SKColor skin = SKColor.Parse("#8C6A3E");
        using var outer = new SKPath();
        // The cut face is slightly flattened to 0.92 of its width; the flesh, rays, core and seeds
        // below are squashed by similar ratios to match.
        outer.AddOval(new SKRect(cx - r, cy - (r * 0.92f), cx + r, cy + (r * 0.92f)));
        Shadow(canvas, outer, s);
        Body(canvas, outer, skin);
        // the green flesh ring with pale rays towards the centre
        var flesh = new SKRect(cx - (r * 0.86f), cy - (r * 0.79f), cx + (r * 0.86f), cy + (r * 0.79f));
        using (var paint = Fill(ArtPalette.Kiwi))
        {
            // Pale in the middle and darker outwards. The gradient is round while the flesh is an
            // oval, so the darkest stop is reached only at the left and right ends.
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r * 0.86f,
                [Lighten(ArtPalette.Kiwi, 0.45f), ArtPalette.Kiwi, Darken(ArtPalette.Kiwi, 0.1f)], [0.25f, 0.6f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawOval(flesh, paint);
        }
        using (var ray = Stroke(Alpha(Lighten(ArtPalette.Kiwi, 0.55f), 0.6f), s * 0.012f))
        {
            for (int i = 0; i < 24; i++)
            {
                float a = i * (MathF.PI * 2f / 24f);
                // Rays start just outside the core (0.34r against 0.3r across) and stop short of
                // the flesh's edge at 0.86r.
                canvas.DrawLine(cx + (MathF.Cos(a) * r * 0.34f), cy + (MathF.Sin(a) * r * 0.3f),
                    cx + (MathF.Cos(a) * r * 0.74f), cy + (MathF.Sin(a) * r * 0.66f), ray);
            }
        }
        using (var core = Fill(SKColor.Parse("#F6F1C8")))
        {
            canvas.DrawOval(new SKRect(cx - (r * 0.3f), cy - (r * 0.26f), cx + (r * 0.3f), cy + (r * 0.26f)), core);
        }
        // the seed ring: small dark drops pointing outwards
        using (var seed = Fill(SKColor.Parse("#2A2118")))
        {
            for (int i = 0; i < 18; i++)
            {
                // In degrees, for RotateDegrees, unlike the radians of the ray loop; 18 seeds sit
                // 20° apart.
                float a = i * (360f / 18f);
                canvas.Save();
                canvas.Translate(cx, cy);
                // Scaling is set before the rotation so that it acts on the turned seed and
                // squashes the whole ring into an oval: the top seed spans 0.324r to 0.432r from
                // the centre, a side one 0.36r to 0.48r. In the other order the ring would stay
                // round.
                canvas.Scale(1f, 0.9f);
                canvas.RotateDegrees(a);
                canvas.DrawOval(new SKRect(r * 0.36f, -r * 0.035f, r * 0.48f, r * 0.035f), seed);
                // Resets the transform for each seed, or the shifts and turns would add up.
                canvas.Restore();
            }
        }
        Shine(canvas, new SKRect(cx - (r * 0.7f), cy - (r * 0.62f), cx - (r * 0.25f), cy - (r * 0.35f)), 0.45f);
        Outline(canvas, outer, skin, s);
    }

    public static void Strawberry(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = Frame(w, h);
        using SKPath body = StrawberryBody(cx, cy + (r * 0.06f), r);
        // Body and seeds take the same 0.06r shift; change both together or the seeds slide off
        // the fruit.
        Shaded(canvas, body, ArtPalette.Strawberry, s, () => Seeds(canvas, cx, cy + (r * 0.06f), r, s),
            new SKRect(cx - (r * 0.72f), cy - (r * 0.55f), cx - (r * 0.2f), cy - (r * 0.15f)));
        // The body's top dip is at 0.06r - 0.62r = -0.56r, so the crown is centred exactly on it.
        Crown(canvas, cx, cy - (r * 0.56f), r, s);
    }

    /// <summary>
    /// Points are in units of r from the centre: from the top dip down the right side to the tip at
    /// (0, 1), then mirrored up the left. The caller disposes the path.
    /// </summary>
    internal static SKPath StrawberryBody(float cx, float cy, float r) => Cubics(cx, cy, r, new SKPoint(0f, -0.62f),
        (new(0.35f, -0.9f), new(1f, -0.8f), new(0.95f, -0.22f)),
        (new(0.9f, 0.3f), new(0.38f, 0.82f), new(0f, 1f)),
        (new(-0.38f, 0.82f), new(-0.9f, 0.3f), new(-0.95f, -0.22f)),
        (new(-1f, -0.8f), new(-0.35f, -0.9f), new(0f, -0.62f)));

    internal static void Seeds(SKCanvas canvas, float cx, float cy, float r, float s)
    {
        using var seed = Fill(SKColor.Parse("#FFE9A0"));
        using var pit = Fill(Alpha(Darken(ArtPalette.Strawberry, 0.3f), 0.6f));
        for (int row = 0; row < 6; row++)
        {
            float y = cy - (r * 0.45f) + (row * r * 0.26f);
            float half = r * (0.85f - (row * 0.13f));
            // Integer division gives 5, 5, 4, 4, 3, 3 seeds as the rows narrow towards the tip.
            int count = 5 - (row / 2);
            for (int i = 0; i < count; i++)
            {
                float t = count == 1 ? 0.5f : (float)i / (count - 1);
                // Seeds spread evenly from -half to half, and odd rows move 0.08r right so the
                // columns do not line up. Row 2 has half = 0.59r and 4 seeds, at about -0.59r,
                // -0.2r, 0.2r and 0.59r.
                float x = cx - half + (t * half * 2f) + (row % 2 == 0 ? 0f : r * 0.08f);
                // The pit goes under the seed and reaches further down, so a dark edge shows
                // mostly below, like a dent.
                canvas.DrawOval(new SKRect(x - (s * 0.016f), y - (s * 0.02f), x + (s * 0.016f), y + (s * 0.026f)), pit);
                canvas.DrawOval(new SKRect(x - (s * 0.011f), y - (s * 0.018f), x + (s * 0.011f), y + (s * 0.014f)), seed);
            }
        }
    }

    internal static void Crown(SKCanvas canvas, float cx, float cy, float r, float s)
    {
        using SKPath crown = RoundedStar(cx, cy, r * 0.48f, r * 0.17f, 5, 0.25f, 90f);
        canvas.Save();
        // Flattens the star to 62% of its height about its own centre, so it looks seen from the
        // side without moving. Body and outline must both be drawn under this scale to match.
        canvas.Scale(1f, 0.62f, cx, cy);
        Body(canvas, crown, ArtPalette.Leaf);
        Outline(canvas, crown, ArtPalette.Leaf, s * 0.8f);
        canvas.Restore();
        // Drawn after Restore so the stem is not squashed, and on top of the crown.
        using var stem = Stroke(Darken(ArtPalette.Leaf, 0.2f), s * 0.04f);
        canvas.DrawLine(cx, cy, cx + (r * 0.05f), cy - (r * 0.28f), stem);
    }

    /// <summary>
    /// Takes the same centre and radius as the body it belongs to, and must be called before that
    /// body is drawn.
    /// </summary>
    internal static void Stem(SKCanvas canvas, float cx, float cy, float r, float s)
    {
        using var stem = Stroke(ArtPalette.Stem, s * 0.05f);
        using var p = new SKPath();
        p.MoveTo(cx, cy - (r * 0.6f));
        p.QuadTo(cx - (r * 0.02f), cy - (r * 0.95f), cx + (r * 0.12f), cy - (r * 1.15f));
        canvas.DrawPath(p, stem);
    }

    /// <summary>An almond leaf with a vein, from its base (x, y) pointing at <paramref name="angle"/> (0 = right, clockwise, y down).</summary>
    internal static void LeafAt(SKCanvas canvas, float x, float y, float length, float angle, float s)
    {
        canvas.Save();
        // Moving first and turning second makes the leaf pivot on its base; below, it is drawn
        // from the origin along +x.
        canvas.Translate(x, y);
        canvas.RotateDegrees(angle);
        using var leaf = new SKPath();
        leaf.MoveTo(0, 0);
        leaf.CubicTo(length * 0.3f, -length * 0.38f, length * 0.75f, -length * 0.32f, length, 0);
        leaf.CubicTo(length * 0.75f, length * 0.3f, length * 0.3f, length * 0.32f, 0, 0);
        leaf.Close();
        Body(canvas, leaf, ArtPalette.Leaf);
        using (var vein = Stroke(Darken(ArtPalette.Leaf, 0.25f), s * 0.014f))
        {
            // Stops short of both ends, where the leaf narrows to a point.
            canvas.DrawLine(length * 0.1f, 0, length * 0.8f, 0, vein);
        }
        Outline(canvas, leaf, ArtPalette.Leaf, s * 0.8f);
        canvas.Restore();
    }
}
