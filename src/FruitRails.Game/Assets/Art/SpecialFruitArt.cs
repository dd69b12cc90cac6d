/*
 * Paints the special fruits and the marker for an unknown category, one picture per method. Each
 * method asks FruitArt.Frame for the centre, radius and stroke scale, then places its shapes as
 * multiples of the radius; y grows downwards, so negative offsets point up. The methods keep no
 * state between calls and can run in any order, but inside a method the order matters, since later
 * paint covers earlier paint. Rotations, scaling and clips stand between Save and Restore, and
 * what must stay upright or unclipped comes after the Restore.
 */
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The special fruits (categories 7–14): bomb with fuse, frosted fruit with a snowflake, flame with chevrons,
/// star, plum with a dashed edge and a closed eye, faceted stone, jelly cube, badge with a mallet; and the marked
/// disc that stands in for a category no row of the table has.
/// </summary>
public static class SpecialFruitArt
{
    public static void Bomb(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = FruitArt.Frame(w, h);
        // Lowers and shrinks the ball to make room for fuse and spark. Its top ends 0.82 of the
        // old radius above the old centre. All offsets below use the new cy and r.
        cy += r * 0.1f;
        r *= 0.92f;
        using var body = new SKPath();
        body.AddCircle(cx, cy, r);
        // fuse behind the cap
        using (var fuse = Stroke(SKColor.Parse("#C9A66B"), s * 0.035f))
        using (var p = new SKPath())
        {
            // The fuse starts just inside the ball's edge, so the body and the cap painted later
            // hide its lower end.
            p.MoveTo(cx + (r * 0.5f), cy - (r * 0.85f));
            p.CubicTo(cx + (r * 0.7f), cy - (r * 1.25f), cx + (r * 1.05f), cy - (r * 1.0f), cx + (r * 0.98f), cy - (r * 1.3f));
            canvas.DrawPath(p, fuse);
        }
        Shaded(canvas, body, ArtPalette.Bomb, s, null, new SKRect(cx - (r * 0.68f), cy - (r * 0.66f), cx - (r * 0.1f), cy - (r * 0.25f)));
        // the metal cap, tilted towards the fuse
        canvas.Save();
        // Positive angles turn clockwise. The cap's middle, 0.97r straight above the centre, moves
        // to about 0.56r right and 0.79r up, over the start of the fuse.
        canvas.RotateDegrees(35f, cx, cy);
        var cap = new SKRect(cx - (r * 0.28f), cy - (r * 1.12f), cx + (r * 0.28f), cy - (r * 0.82f));
        using (var capPath = new SKPath())
        {
            capPath.AddRoundRect(cap, r * 0.06f, r * 0.06f);
            SKColor metal = SKColor.Parse("#8C93A3");
            Body(canvas, capPath, metal);
            Outline(canvas, capPath, metal, s * 0.8f);
        }
        canvas.Restore();
        // the spark: a glow, eight rays and a white core
        var spark = new SKPoint(cx + (r * 0.98f), cy - (r * 1.3f));
        using (var glow = Fill(ArtPalette.Spark))
        {
            // The gradient reaches zero alpha at the radius of the circle drawn with it, so the
            // glow has no hard rim. Rays and core follow on top.
            glow.Shader = SKShader.CreateRadialGradient(spark, r * 0.42f,
                [Alpha(ArtPalette.Spark, 0.9f), Alpha(ArtPalette.Spark, 0f)], [0f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawCircle(spark, r * 0.42f, glow);
        }
        using (SKPath rays = RoundedStar(spark.X, spark.Y, r * 0.3f, r * 0.1f, 8, 0.1f))
        using (var rayPaint = Fill(ArtPalette.Spark))
        {
            canvas.DrawPath(rays, rayPaint);
        }
        using (var core = Fill(SKColor.Parse("#FFF8D6")))
        {
            canvas.DrawCircle(spark, r * 0.08f, core);
        }
    }

    public static void SlowDown(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = FruitArt.Frame(w, h);
        using var body = new SKPath();
        body.AddCircle(cx, cy, r);
        // No highlight area is passed here. The gloss is added at the end of the method instead,
        // so that it lies over the snowflake.
        Shaded(canvas, body, ArtPalette.Ice, s, () =>
        {
            // frost: a paler band round the lower edge
            using var frost = Stroke(Alpha(SKColors.White, 0.35f), s * 0.06f);
            // From 20 to 160 degrees, which is centred on 90, straight down in Skia's clockwise
            // angles.
            canvas.DrawArc(new SKRect(cx - (r * 0.9f), cy - (r * 0.9f), cx + (r * 0.9f), cy + (r * 0.9f)), 20f, 140f, false, frost);
        }, null);
        // the snowflake: six arms with two pairs of branches each
        using var arm = Stroke(SKColors.White, s * 0.045f);
        using var shade = Stroke(Alpha(Darken(ArtPalette.Ice, 0.45f), 0.55f), s * 0.07f);
        // The dark paint goes round all six arms before the white one starts. Taken arm by arm,
        // the shade of a later arm would cover the white of earlier ones near the centre. The
        // shade is wider by 0.025s, which leaves a thin dark edge on both sides.
        foreach (SKPaint paint in new[] { shade, arm })
        {
            for (int i = 0; i < 6; i++)
            {
                canvas.Save();
                // Each pass draws the same upright arm on a canvas turned by a further 60 degrees.
                // Save and Restore keep the turns from adding up.
                canvas.RotateDegrees(i * 60f, cx, cy);
                float len = r * 0.68f;
                canvas.DrawLine(cx, cy, cx, cy - len, paint);
                foreach (float at in new[] { 0.42f, 0.7f })
                {
                    float by = cy - (len * at);
                    // The inner pair is longer than the outer one. The outer branches start at
                    // 0.476r and rise 0.14r at 45 degrees, ending at 0.616r, short of the arm's
                    // tip at 0.68r.
                    float b = r * (at < 0.5f ? 0.2f : 0.14f);
                    canvas.DrawLine(cx, by, cx - b, by - b, paint);
                    canvas.DrawLine(cx, by, cx + b, by - b, paint);
                }
                canvas.Restore();
            }
        }
        Shine(canvas, new SKRect(cx - (r * 0.72f), cy - (r * 0.7f), cx - (r * 0.3f), cy - (r * 0.4f)), 0.7f);
    }

    public static void SpeedUp(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = FruitArt.Frame(w, h);
        // The flame reaches 1.2r above its centre but only 0.95r below it. Moved down by 0.12r it
        // spans 1.08r up and 1.07r down, so it sits evenly in the frame.
        cy += r * 0.12f;
        // a flame-shaped fruit: round belly, tip flicking up and to the right
        using SKPath body = Cubics(cx, cy, r, new SKPoint(0.25f, -1.2f),
            (new(0.35f, -0.8f), new(0.98f, -0.5f), new(0.95f, 0.15f)),
            (new(0.92f, 0.7f), new(0.5f, 0.95f), new(0f, 0.95f)),
            (new(-0.55f, 0.95f), new(-0.95f, 0.65f), new(-0.93f, 0.12f)),
            (new(-0.9f, -0.35f), new(-0.55f, -0.55f), new(-0.32f, -0.85f)),
            (new(-0.22f, -0.6f), new(-0.05f, -0.55f), new(0.02f, -0.7f)),
            (new(0.1f, -0.85f), new(0.1f, -1.02f), new(0.25f, -1.2f)));
        Shaded(canvas, body, ArtPalette.Flame, s, () =>
        {
            // a warm yellow heart low in the flame
            using var heart = Fill(ArtPalette.Spark);
            // The glow's centre lies 0.35r below the middle, and it fades to nothing at the
            // circle's own radius, so no edge shows inside the flame.
            heart.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy + (r * 0.35f)), r * 0.75f,
                [Alpha(ArtPalette.Spark, 0.75f), Alpha(ArtPalette.Spark, 0f)], [0f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy + (r * 0.35f), r * 0.75f, heart);
        }, new SKRect(cx - (r * 0.7f), cy - (r * 0.45f), cx - (r * 0.25f), cy - (r * 0.1f)));
        // two chevrons pointing right: faster
        using var shade = Stroke(Darken(ArtPalette.Flame, 0.45f), s * 0.085f);
        using var chevron = Stroke(SKColors.White, s * 0.055f);
        // Both chevrons are drawn dark and wide first, then white and narrower, so that white lies
        // over every dark line.
        foreach (SKPaint paint in new[] { shade, chevron })
        {
            // These are the chevrons' middles, each 0.15r wide to either side: they cover -0.45 to
            // -0.15 and -0.03 to 0.27, with a gap of 0.12r between them.
            foreach (float dx in new[] { -0.3f, 0.12f })
            {
                using var p = new SKPath();
                p.MoveTo(cx + ((dx - 0.15f) * r), cy - (r * 0.05f));
                p.LineTo(cx + ((dx + 0.15f) * r), cy + (r * 0.25f));
                p.LineTo(cx + ((dx - 0.15f) * r), cy + (r * 0.55f));
                canvas.DrawPath(p, paint);
            }
        }
    }

    public static void Bonus(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = FruitArt.Frame(w, h);
        // A star fills less of its circle than a disc does, so it gets a larger radius to look as
        // big as the round fruits.
        r *= 1.12f;
        using SKPath star = RoundedStar(cx, cy + (r * 0.06f), r, r * 0.5f, 5, 0.18f);
        Shadow(canvas, star, s);
        Body(canvas, star, ArtPalette.Gold);
        Rim(canvas, star, ArtPalette.GoldRim, s);
        // facets: light lines from the centre to each point
        using (var facet = Stroke(Alpha(Lighten(ArtPalette.Gold, 0.65f), 0.8f), s * 0.02f))
        {
            for (int i = 0; i < 5; i++)
            {
                // Starts at -90 degrees, straight up, and steps by 72: -90, -18, 54, 126, 198. The
                // lines stop at 0.72r, short of the tips, and use the star's own centre, which is
                // 0.06r below cy.
                float a = (-90f + (i * 72f)) * (MathF.PI / 180f);
                canvas.DrawLine(cx, cy + (r * 0.06f), cx + (MathF.Cos(a) * r * 0.72f), cy + (r * 0.06f) + (MathF.Sin(a) * r * 0.72f), facet);
            }
        }
        Shine(canvas, new SKRect(cx - (r * 0.45f), cy - (r * 0.35f), cx - (r * 0.05f), cy - (r * 0.1f)), 0.8f);
        // Goes on last, over the rim, facets and gloss, so the star's edge stays unbroken.
        using var outline = Stroke(Darken(ArtPalette.GoldRim, 0.45f), s * 0.03f);
        canvas.DrawPath(star, outline);
    }

    public static void HideAndShow(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = FruitArt.Frame(w, h);
        canvas.Save();
        // Tilts the fruit clockwise along with its crease, gloss and dashed edge; the eye is drawn
        // after the Restore and stays level.
        canvas.RotateDegrees(14f, cx, cy);
        var oval = new SKRect(cx - (r * 0.86f), cy - r, cx + (r * 0.86f), cy + r);
        using var body = new SKPath();
        body.AddOval(oval);
        Shadow(canvas, body, s);
        Body(canvas, body, ArtPalette.Plum);
        Rim(canvas, body, ArtPalette.Plum, s);
        // the plum's crease
        using (var crease = Stroke(Alpha(Darken(ArtPalette.Plum, 0.3f), 0.7f), s * 0.025f))
        using (var p = new SKPath())
        {
            p.MoveTo(cx + (r * 0.05f), cy - (r * 0.95f));
            p.CubicTo(cx + (r * 0.45f), cy - (r * 0.4f), cx + (r * 0.45f), cy + (r * 0.4f), cx + (r * 0.1f), cy + (r * 0.95f));
            canvas.DrawPath(p, crease);
        }
        Shine(canvas, new SKRect(cx - (r * 0.62f), cy - (r * 0.72f), cx - (r * 0.18f), cy - (r * 0.35f)), 0.75f);
        // dashed outline: now you see it, now you don't
        using (var dash = Stroke(Darken(ArtPalette.Plum, 0.55f), s * 0.035f))
        {
            // Flat ends keep the gaps open. Round ends would add half the line width, 0.0175s, to
            // both ends of a dash and shrink the gap from 0.045s to 0.01s.
            dash.StrokeCap = SKStrokeCap.Butt;
            dash.PathEffect = SKPathEffect.CreateDash([s * 0.07f, s * 0.045f], 0f);
            canvas.DrawOval(oval, dash);
        }
        canvas.Restore();
        // a closed eye: a downward arc with three lashes
        SKColor ink = Darken(ArtPalette.Plum, 0.62f);
        using var lid = Stroke(ink, s * 0.035f);
        var eye = new SKRect(cx - (r * 0.42f), cy - (r * 0.3f), cx + (r * 0.38f), cy + (r * 0.3f));
        // Only the lower part of the oval, 20 to 160 degrees, is drawn, so the lid sags downwards
        // and reads as closed.
        canvas.DrawArc(eye, 20f, 140f, false, lid);
        for (int i = 0; i < 3; i++)
        {
            // The lashes stand at 55, 90 and 125 degrees, within the lid's arc and symmetrical
            // about its lowest point.
            float a = (55f + (i * 35f)) * (MathF.PI / 180f);
            // Uses half the oval's width and height, so a lash starts on the lid's line and then
            // runs outwards by 0.16r.
            float ex = eye.MidX + (MathF.Cos(a) * eye.Width / 2f);
            float ey = eye.MidY + (MathF.Sin(a) * eye.Height / 2f);
            canvas.DrawLine(ex, ey, ex + (MathF.Cos(a) * r * 0.16f), ey + (MathF.Sin(a) * r * 0.16f), lid);
        }
    }

    public static void Stone(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = FruitArt.Frame(w, h);
        // Turns fractions of the radius into canvas points, so the outline, peak and cracks share
        // one scale and move together.
        SKPoint P(float x, float y) => new(cx + (x * r), cy + (y * r));
        // Corners in clockwise order from the lower left. The facets join neighbours in this
        // order, and the light table below needs one entry per corner.
        SKPoint[] rim = [P(-0.88f, 0.5f), P(-0.98f, -0.1f), P(-0.6f, -0.78f), P(0.12f, -0.95f), P(0.8f, -0.6f), P(1f, 0.12f), P(0.68f, 0.82f), P(-0.18f, 0.94f)];
        using SKPath rock = RoundedPolygon(rim, 0.12f);
        Shadow(canvas, rock, s);
        Body(canvas, rock, ArtPalette.Stone);
        // facets round an off-centre peak, lit from the upper left
        SKPoint peak = P(-0.12f, -0.15f);
        // Entry i belongs to the facet between corners i and i + 1. Positive values whiten and
        // negative ones darken: entry 2, at the upper left, is brightest with 0.3, and entry 6, at
        // the bottom, is darkest.
        float[] light = [0.1f, 0.22f, 0.3f, 0.18f, -0.05f, -0.15f, -0.2f, -0.08f];
        canvas.Save();
        // The facets run to the sharp corners, while the rock's own corners are rounded; the clip
        // trims what would stick out.
        canvas.ClipPath(rock, SKClipOperation.Intersect, true);
        for (int i = 0; i < rim.Length; i++)
        {
            using var facet = new SKPath();
            facet.MoveTo(peak);
            facet.LineTo(rim[i]);
            // The remainder wraps the last facet from corner 7 back to corner 0 and closes the
            // fan.
            facet.LineTo(rim[(i + 1) % rim.Length]);
            facet.Close();
            float l = light[i];
            // Negative light becomes an alpha by flipping its sign and scaling it: -0.2 gives 0.32
            // of the crack colour.
            using var paint = Fill(l >= 0 ? Alpha(SKColors.White, l) : Alpha(ArtPalette.StoneCrack, -l * 1.6f));
            canvas.DrawPath(facet, paint);
        }
        using (var edge = Stroke(Alpha(Darken(ArtPalette.Stone, 0.2f), 0.5f), s * 0.012f))
        {
            foreach (SKPoint p in rim)
            {
                canvas.DrawLine(peak, p, edge);
            }
        }
        // cracks
        using (var crack = Stroke(ArtPalette.StoneCrack, s * 0.02f))
        using (var c1 = new SKPath())
        {
            c1.MoveTo(P(0.55f, -0.72f));
            c1.LineTo(P(0.38f, -0.4f));
            c1.LineTo(P(0.5f, -0.18f));
            c1.LineTo(P(0.3f, 0.15f));
            // A second stroke in the same path: it starts at the second point of the main crack,
            // so the two form a fork. The MoveTo after it begins a separate crack at the lower
            // left.
            c1.MoveTo(P(0.38f, -0.4f));
            c1.LineTo(P(0.15f, -0.35f));
            c1.MoveTo(P(-0.55f, 0.75f));
            c1.LineTo(P(-0.45f, 0.45f));
            c1.LineTo(P(-0.6f, 0.25f));
            canvas.DrawPath(c1, crack);
        }
        canvas.Restore();
        // Rim and outline wait for the Restore, since the clip would cut off strokes at the rock's
        // edge.
        Rim(canvas, rock, ArtPalette.Stone, s);
        Outline(canvas, rock, ArtPalette.Stone, s);
    }

    public static void Jelly(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = FruitArt.Frame(w, h);
        float half = r * 0.92f;
        var box = new SKRect(cx - half, cy - half, cx + half, cy + half);
        using var cube = new SKPath();
        cube.AddRoundRect(box, r * 0.32f, r * 0.32f);
        Shadow(canvas, cube, s);
        // the fruit inside, smaller, seen through the jelly
        canvas.Save();
        // Shrinks about the fruit's centre rather than the canvas origin. Read from the last call
        // back: move the centre to the origin, scale by 0.6, move it back. A point 0.1r below the
        // centre lands 0.06r below it.
        canvas.Translate(cx, cy);
        canvas.Scale(0.6f);
        canvas.Translate(-cx, -cy);
        using (SKPath berry = FruitArt.StrawberryBody(cx, cy + (r * 0.1f), r))
        {
            Body(canvas, berry, ArtPalette.Strawberry);
            FruitArt.Seeds(canvas, cx, cy + (r * 0.1f), r, s);
            // The larger size partly makes up for the shrunken canvas: 1.3 times 0.6 leaves 0.78
            // of s, so the inner outline does not become too thin.
            Outline(canvas, berry, ArtPalette.Strawberry, s * 1.3f);
            FruitArt.Crown(canvas, cx, cy - (r * 0.5f), r, s);
        }
        canvas.Restore();
        // translucent jelly over it, glossier at the top
        using (var jelly = Fill(ArtPalette.Jelly))
        {
            // Alpha rises from 0.62 at the upper left to 0.78 at the lower right, so the berry
            // shows through everywhere but more clearly near the top. It must be painted after the
            // berry to tint it.
            jelly.Shader = SKShader.CreateLinearGradient(new SKPoint(box.Left, box.Top), new SKPoint(box.Right, box.Bottom),
                [Alpha(Lighten(ArtPalette.Jelly, 0.35f), 0.62f), Alpha(ArtPalette.Jelly, 0.66f), Alpha(Darken(ArtPalette.Jelly, 0.12f), 0.78f)],
                [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(cube, jelly);
        }
        Rim(canvas, cube, ArtPalette.Jelly, s);
        using (var band = Fill(Alpha(SKColors.White, 0.55f)))
        using (var gloss = new SKPath())
        {
            gloss.AddRoundRect(new SKRect(box.Left + (half * 0.22f), box.Top + (half * 0.14f), box.Right - (half * 0.5f), box.Top + (half * 0.36f)), half * 0.12f, half * 0.12f);
            canvas.DrawPath(gloss, band);
        }
        using (var bubble = Stroke(Alpha(SKColors.White, 0.7f), s * 0.012f))
        {
            canvas.DrawCircle(box.Right - (half * 0.35f), box.Bottom - (half * 0.4f), s * 0.025f, bubble);
            canvas.DrawCircle(box.Right - (half * 0.22f), box.Bottom - (half * 0.62f), s * 0.015f, bubble);
        }
        // This colour is written here, not taken from ArtPalette.Jelly, so a change of the palette
        // leaves the outline as it is.
        using var outline = Stroke(Darken(SKColor.Parse("#FF8FC8"), 0.55f), s * 0.03f);
        canvas.DrawPath(cube, outline);
    }

    public static void Tool(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = FruitArt.Frame(w, h);
        using var badge = new SKPath();
        badge.AddCircle(cx, cy, r);
        Shaded(canvas, badge, ArtPalette.Badge, s, () =>
        {
            using var ring = Stroke(Alpha(ArtPalette.Cream, 0.9f), s * 0.03f);
            canvas.DrawCircle(cx, cy, r * 0.8f, ring);
        }, null);
        // the mallet, across the badge
        canvas.Save();
        // Negative angles turn anticlockwise, so the upright mallet ends with its head at the
        // upper left and its handle at the lower right.
        canvas.RotateDegrees(-40f, cx, cy);
        // The handle's top at -0.2r reaches 0.06r into the head, whose lower edge is at -0.14r.
        // The head is painted later and hides the joint.
        var handle = new SKRect(cx - (r * 0.09f), cy - (r * 0.2f), cx + (r * 0.09f), cy + (r * 0.78f));
        using (var hp = new SKPath())
        {
            hp.AddRoundRect(handle, r * 0.08f, r * 0.08f);
            Body(canvas, hp, ArtPalette.WoodEdge);
            Outline(canvas, hp, ArtPalette.Mallet, s * 0.8f);
        }
        var head = new SKRect(cx - (r * 0.5f), cy - (r * 0.62f), cx + (r * 0.5f), cy - (r * 0.14f));
        using (var headPath = new SKPath())
        {
            headPath.AddRoundRect(head, r * 0.12f, r * 0.12f);
            Body(canvas, headPath, ArtPalette.Mallet);
            using (var band = Fill(ArtPalette.WoodEdge))
            {
                // The bands are plain rectangles without a clip. That works because they start
                // 0.16r from the head's ends, beyond its 0.12r corner radius; nearer the ends they
                // would poke out of the corners.
                canvas.DrawRect(new SKRect(head.Left + (r * 0.16f), head.Top, head.Left + (r * 0.26f), head.Bottom), band);
                canvas.DrawRect(new SKRect(head.Right - (r * 0.26f), head.Top, head.Right - (r * 0.16f), head.Bottom), band);
            }
            Outline(canvas, headPath, ArtPalette.Mallet, s);
        }
        canvas.Restore();
        // Drawn after the Restore, so the gloss stays at the badge's upper left and is not turned
        // with the mallet.
        Shine(canvas, new SKRect(cx - (r * 0.72f), cy - (r * 0.72f), cx - (r * 0.32f), cy - (r * 0.45f)), 0.6f);
    }

    /// <summary>A plain grey disc crossed out: a fruit of an unknown category, plainly not one of the game's.</summary>
    public static void Unknown(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r, float s) = FruitArt.Frame(w, h);
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r * 0.9f);
        Body(canvas, disc, ArtPalette.Disabled);
        Outline(canvas, disc, ArtPalette.Disabled, s);
        using var cross = Stroke(ArtPalette.Fail, s * 0.09f);
        cross.StrokeCap = SKStrokeCap.Round;
        // The arms reach 0.45r both ways, about 0.64r along the diagonal, so the cross ends well
        // inside the disc of 0.9r.
        float d = r * 0.45f;
        canvas.DrawLine(cx - d, cy - d, cx + d, cy + d, cross);
        canvas.DrawLine(cx - d, cy + d, cx + d, cy - d, cross);
    }
}
