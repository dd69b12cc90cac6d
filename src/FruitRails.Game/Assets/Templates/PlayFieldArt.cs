/*
 * Paints wooden, stone, leaf and glass shapes with Skia and binds each to a sprite name and a
 * world size. Load passes the runtime to a static SharedArtSet, which takes its kit from
 * CreateKit; CreateKit itself only records names, sizes and painter delegates. A painter gets a
 * canvas with its width and height, derives its measures from those two, builds an outline path
 * and hands it to Shaded, in some cases with a callback that adds surface detail. Names and sizes
 * have to agree with DecorationTemplates, which lays out the colliders separately.
 */
using FruitRails.Engine;
using FruitRails.Game.Assets.Art;
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Templates;

/// <summary>
/// The pictures of the play field's decorations in the art kit's style: wooden shelters, cups and bowls, gates,
/// stone blocks, bricks and the shapes of the masks. Registered as "Sprites/NAME"; sizes match the templates.
/// </summary>
public static class PlayFieldArt
{
    /// <summary>
    /// Static fields are initialised in textual order, so the three colours below are still unset
    /// while this line runs. CreateKit is handed over as a delegate, and no painter that uses those
    /// colours may run before they are assigned.
    /// </summary>
    private static readonly SharedArtSet s_art = new(CreateKit);

    private static readonly SKColor Brick = SKColor.Parse("#C8553D");
    private static readonly SKColor Leaf = SKColor.Parse("#5BC236");
    private static readonly SKColor Glass = SKColor.Parse("#DDF3FF");

    /// <summary>
    /// Sizes are world units and repeat those in DecorationTemplates, so a change in one place
    /// needs the same change in the other, or picture and collider drift apart. A template name
    /// that nobody registers gets the plain shape from DecorationTemplates.SpriteOf. The judger has
    /// no entry because its builder asks for no sprite.
    /// </summary>
    public static ArtKit CreateKit()
    {
        var kit = new ArtKit();
        kit.Add("decoration_wood_straight", 2f, 0.3f, Plank);
        kit.Add("wood_straight", 2f, 0.3f, Plank);
        kit.Add("short_wood", 1f, 0.3f, Plank);
        kit.Add("decoration_wood_s", 0.6f, 0.3f, Plank);
        kit.Add("decoration_wood_s_l", 1.5f, 0.3f, Plank);
        // 1.4 by 0.8 is the extent of PolygonOne (x from -0.7 to 0.7, y from -0.4 to 0.4). It
        // appears twice, as the picture's size and as the scale WoodPolygon divides by, and both
        // must follow the points if they change.
        kit.Add("decoration_wood_polygon_1", 1.4f, 0.8f, (c, w, h) => WoodPolygon(c, w, h, DecorationTemplates.PolygonOne, 1.4f, 0.8f));
        kit.Add("decoration_wood_polygon_2", 1f, 0.86f, (c, w, h) => WoodPolygon(c, w, h, DecorationTemplates.PolygonTwo, 1f, 0.86f));
        kit.Add("cup", 1.6f, 1.2f, Cup);
        kit.Add("bowl", 3f, 1.5f, Cup);
        kit.Add("bowl_1", 3.6f, 1.6f, Cup);
        kit.Add("gate", 1.2f, 1.4f, Gate);
        kit.Add("gate_empty", 1.2f, 1.4f, Gate);
        kit.Add("gate_end", 0.6f, 0.6f, StoneBlock);
        foreach (string name in (string[])["side_block", "side_block_1", "side_block_2", "side_block_3", "side_block_4"])
        {
            kit.Add(name, 0.4f, 1.6f, StoneBlock);
        }
        kit.Add("brick", 0.8f, 0.4f, BrickWall);
        kit.Add("sp_mask_1", 2.4f, 1.4f, Bush);
        kit.Add("square_mask", 1f, 1f, Frosted);
        return kit;
    }

    /// <summary>Builds once per process (cached in the data folder) and registers the pictures in this runtime.</summary>
    public static ArtSet Load(Runtime runtime) => s_art.Load(runtime);

    private static void Plank(SKCanvas canvas, float w, float h)
    {
        // The shorter side sets insets, corners, strokes and nails, so planks of 0.6, 1.5 and 2
        // units, all 0.3 high, get identical ends and differ only in the stretch between them.
        float s = MathF.Min(w, h);
        var rect = new SKRect(s * 0.08f, s * 0.12f, w - (s * 0.1f), h - (s * 0.14f));
        using var path = new SKPath();
        path.AddRoundRect(rect, s * 0.12f, s * 0.12f);
        Shaded(canvas, path, ArtPalette.Wood, s, () =>
        {
            using var grain = Stroke(Alpha(ArtPalette.WoodGrain, 0.6f), s * 0.025f);
            for (int i = 1; i <= 2; i++)
            {
                // Two grain lines at one and two thirds of the height; the control points pull
                // each up, then down, by a twentieth of the shorter side for a slight wave.
                float y = rect.Top + (rect.Height * i / 3f);
                using var line = new SKPath();
                line.MoveTo(rect.Left, y);
                line.CubicTo(rect.Left + (rect.Width * 0.3f), y - (s * 0.05f), rect.Left + (rect.Width * 0.6f), y + (s * 0.05f), rect.Right, y);
                canvas.DrawPath(line, grain);
            }
            using var edge = Stroke(Alpha(ArtPalette.WoodEdge, 0.8f), s * 0.04f);
            canvas.DrawLine(rect.Left + (s * 0.1f), rect.Top + (s * 0.06f), rect.Right - (s * 0.1f), rect.Top + (s * 0.06f), edge);
            using var nail = Fill(Darken(ArtPalette.WoodGrain, 0.3f));
            canvas.DrawCircle(rect.Left + (s * 0.25f), rect.MidY, s * 0.06f, nail);
            canvas.DrawCircle(rect.Right - (s * 0.25f), rect.MidY, s * 0.06f, nail);
        });
    }

    private static void WoodPolygon(SKCanvas canvas, float w, float h, System.Numerics.Vector2[] points, float worldW, float worldH)
    {
        float s = MathF.Min(w, h);
        // Canvas units per world unit, reduced to 92% so that the outline keeps a margin of 4% on
        // each side for points that span the full size.
        float kx = w / worldW * 0.92f;
        float ky = h / worldH * 0.92f;
        // World y points up and canvas y down, hence the minus. Points must be centred on the
        // origin, which lands in the middle of the canvas. At 100 canvas units per world unit, the
        // corner (-0.7, -0.4) of the wedge goes to x = 70 - 64.4 = 5.6 and y = 40 + 36.8 = 76.8.
        SKPoint[] corners = [.. points.Select(p => new SKPoint((w / 2f) + (p.X * kx), (h / 2f) - (p.Y * ky)))];
        using SKPath path = RoundedPolygon(corners, 0.12f);
        Shaded(canvas, path, ArtPalette.Wood, s, () =>
        {
            using var grain = Stroke(Alpha(ArtPalette.WoodGrain, 0.55f), s * 0.02f);
            for (int i = 1; i <= 4; i++)
            {
                float y = h * i / 5f;
                canvas.DrawLine(0f, y, w, y + (s * 0.03f), grain);
            }
        });
    }

    private static void Cup(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        // The smaller of the two limits wins: a cup of 1.6 by 1.2 gets 0.16 from its width, while
        // a bowl of 3 by 1.5 gets 0.24 from its height.
        float wall = MathF.Min(w * 0.1f, s * 0.16f);
        using var path = new SKPath();
        // One closed U-shaped outline: down the inside of the left wall, along the top of the
        // floor, up the inside of the right wall, then back around the outside. The open top is
        // what makes it a vessel.
        path.MoveTo(s * 0.04f, s * 0.04f);
        path.LineTo(s * 0.04f + wall, s * 0.04f);
        path.LineTo(s * 0.04f + wall, h - wall - (s * 0.06f));
        path.LineTo(w - wall - (s * 0.06f), h - wall - (s * 0.06f));
        path.LineTo(w - wall - (s * 0.06f), s * 0.04f);
        path.LineTo(w - (s * 0.06f), s * 0.04f);
        path.LineTo(w - (s * 0.06f), h - (s * 0.06f));
        path.LineTo(s * 0.04f, h - (s * 0.06f));
        path.Close();
        using var inside = Fill(Alpha(Glass, 0.35f));
        // The tint fills exactly the space between the walls: its right edge works out to w - wall
        // - 0.06s and its bottom to h - wall - 0.06s, the same as the inner corners above. It goes
        // down before the wood, which is then painted over its borders.
        canvas.DrawRect(s * 0.04f + wall, s * 0.04f, w - (2f * wall) - (s * 0.1f), h - wall - (s * 0.1f), inside);
        Shaded(canvas, path, ArtPalette.Wood, s);
    }

    private static void Gate(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        float post = w * 0.14f;
        using var path = new SKPath();
        // Both posts and the beam go into a single path, so Shaded treats the gate as one shape.
        // The beam spans the top and overlaps the heads of the posts.
        path.AddRoundRect(new SKRect(s * 0.02f, s * 0.1f, s * 0.02f + post, h - (s * 0.04f)), post * 0.3f, post * 0.3f);
        path.AddRoundRect(new SKRect(w - post - (s * 0.04f), s * 0.1f, w - (s * 0.04f), h - (s * 0.04f)), post * 0.3f, post * 0.3f);
        path.AddRoundRect(new SKRect(0f, s * 0.02f, w - (s * 0.02f), s * 0.02f + post), post * 0.4f, post * 0.4f);
        Shaded(canvas, path, ArtPalette.Ribbon, s, () =>
        {
            using var stripe = Stroke(Alpha(SKColors.White, 0.7f), post * 0.35f);
            // The step grows with the post width, so w must be above zero for the loop to end. For
            // a gate of 1.2 by 1.4 the stripes start at 0.36, 0.63, 0.90 and 1.17, all below the
            // beam, which ends at 0.19.
            for (float y = s * 0.3f; y < h; y += post * 1.6f)
            {
                canvas.DrawLine(0f, y, w, y + (post * 0.8f), stripe);
            }
        });
    }

    private static void StoneBlock(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(s * 0.06f, s * 0.06f, w - (s * 0.1f), h - (s * 0.1f)), s * 0.14f, s * 0.14f);
        Shaded(canvas, path, ArtPalette.Stone, s, () =>
        {
            using var crack = Stroke(ArtPalette.StoneCrack, s * 0.04f);
            canvas.DrawLine(w * 0.3f, h * 0.2f, w * 0.55f, h * 0.35f, crack);
            // Starts where the previous line ended, making one bent crack. Positions are fractions
            // of both sides, so the cracks stretch with the tall side blocks.
            canvas.DrawLine(w * 0.55f, h * 0.35f, w * 0.45f, h * 0.5f, crack);
            canvas.DrawLine(w * 0.6f, h * 0.7f, w * 0.75f, h * 0.82f, crack);
        });
    }

    private static void BrickWall(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(s * 0.05f, s * 0.05f, w - (s * 0.08f), h - (s * 0.08f)), s * 0.08f, s * 0.08f);
        Shaded(canvas, path, Brick, s, () =>
        {
            using var mortar = Stroke(ArtPaint.Lighten(Brick, 0.55f), s * 0.05f);
            canvas.DrawLine(0f, h / 2f, w, h / 2f, mortar);
            // The upper row is split at the middle and the lower one at the quarters, so the
            // joints are staggered as in a laid wall.
            canvas.DrawLine(w / 2f, 0f, w / 2f, h / 2f, mortar);
            canvas.DrawLine(w / 4f, h / 2f, w / 4f, h, mortar);
            canvas.DrawLine(w * 0.75f, h / 2f, w * 0.75f, h, mortar);
        });
    }

    private static void Bush(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using var path = new SKPath();
        float r = h * 0.3f;
        for (int i = 0; i < 5; i++)
        {
            // Centres run from 18% to 82% of the width in steps of 16%, alternating between 47%
            // and 63% of the height. At 2.4 by 1.4 the radius is 0.42 and the step 0.38, so
            // neighbours overlap and the outermost circles stay just inside the canvas.
            float x = (w * 0.18f) + (w * 0.64f * i / 4f);
            float y = (h * 0.55f) + ((i % 2 == 0 ? -1f : 1f) * h * 0.08f);
            path.AddCircle(x, y, r);
        }
        path.AddRoundRect(new SKRect(w * 0.15f, h * 0.4f, w * 0.85f, h * 0.9f), r, r);
        using SKPath merged = path.Simplify() ?? new SKPath(path);
        // Simplify turns the overlapping circles and the rectangle into one outline, without their
        // inner arcs. Should it return null, a copy is used, so each of the two using declarations
        // disposes its own path.
        Shaded(canvas, merged, Leaf, s);
    }

    private static void Frosted(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(s * 0.04f, s * 0.04f, w - (s * 0.06f), h - (s * 0.06f)), s * 0.1f, s * 0.1f);
        Shaded(canvas, path, Glass, s, () =>
        {
            using var streak = Stroke(Alpha(SKColors.White, 0.8f), s * 0.06f);
            canvas.DrawLine(w * 0.2f, h * 0.7f, w * 0.45f, h * 0.25f, streak);
            canvas.DrawLine(w * 0.45f, h * 0.8f, w * 0.7f, h * 0.35f, streak);
        });
    }
}
