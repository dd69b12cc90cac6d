/*
 * Paints the pictures of the level grid in code and hands them out as one shared art set.
 * CreateKit pairs picture names with sizes and painters and draws nothing itself. Load goes
 * through the shared set, which calls CreateKit on first use, keeps the result and registers it in
 * the runtime that asks. The painters get a canvas with its width and height and place their
 * shapes as fractions of these, so a picture can change size without new coordinates. They paint
 * back to front, so the order of calls inside a painter decides what covers what.
 */
using FruitRails.Engine;
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The level grid's pictures: cream level cards on a wooden board, the muted card with a padlock, earned stars
/// and empty star slots, page dots, the arrow and back buttons. Registered below "Sprites/SelectLevel/".
/// </summary>
public static class SelectLevelArt
{
    /// <summary>
    /// Holds only the delegate, so no kit is made while the class initialises, and the colour
    /// fields below are set before a painter reads them. A runtime remembers this very instance as
    /// registered, so keep one for the whole process.
    /// </summary>
    private static readonly SharedArtSet s_art = new(CreateKit);

    private static readonly SKColor LockedFill = SKColor.Parse("#E6E0D4");
    private static readonly SKColor StarSlot = SKColor.Parse("#E4DCCB");

    /// <summary>
    /// Both card pictures are registered with this size, so an open and a locked card can swap
    /// places without moving the grid.
    /// </summary>
    public const float CardWidth = 1.5f;
    public const float CardHeight = 1.8f;

    public static ArtKit CreateKit()
    {
        var kit = new ArtKit();
        kit.Add("SelectLevel/level_unit_bg", CardWidth, CardHeight, OpenCard);
        kit.Add("SelectLevel/level_unit_lock_bg_1", CardWidth, CardHeight, LockedCard);
        // The earned star and the empty slot share size and geometry, so one laid over the other
        // matches at the edges; only colours, shadow and gloss differ.
        kit.Add("SelectLevel/scorestar", 0.5f, 0.5f, (c, w, h) => Star(c, w, h, ArtPalette.Gold, ArtPalette.GoldRim, shine: true));
        kit.Add("SelectLevel/star_slot", 0.5f, 0.5f, (c, w, h) => Star(c, w, h, StarSlot, ArtPalette.Disabled, shine: false));
        kit.Add("SelectLevel/dot_on", 0.36f, 0.36f, (c, w, h) => Dot(c, w, h, ArtPalette.Gold, ArtPalette.GoldRim));
        kit.Add("SelectLevel/dot_off", 0.36f, 0.36f, (c, w, h) => Dot(c, w, h, ArtPalette.Cream, ArtPalette.Disabled));
        kit.Add("SelectLevel/arrow_next", 1.3f, 1.3f, (c, w, h) => RoundButton(c, w, h, ArtPalette.Ribbon, Icon.Next));
        kit.Add("SelectLevel/arrow_prev", 1.3f, 1.3f, (c, w, h) => RoundButton(c, w, h, ArtPalette.Ribbon, Icon.Previous));
        kit.Add("SelectLevel/btn_back", 1.2f, 1.2f, (c, w, h) => RoundButton(c, w, h, ArtPalette.Gun, Icon.Back));
        kit.Add("SelectLevel/ribbon", 7f, 1.2f, ShapeArt.Ribbon);
        // large and soft: the design resolution is enough
        kit.Add("SelectLevel/board", 10.6f, 7.8f, Board, pixelsPerUnit: 100f);
        // At 60 pixels per unit, 23.38 by 10.8 units come to about 1403 by 648 pixels, while the
        // smaller board above gets 1060 by 780 at 100.
        kit.Add("SelectLevel/bg", 23.38f, 10.8f, BackgroundArt.Play, pixelsPerUnit: 60f);
        // Both strips take size and density from MarginArt, so they stay in step with each other
        // when those values change.
        kit.Add("SelectLevel/bg_above", MarginArt.StripSize.X, MarginArt.StripSize.Y, MarginArt.PlayAbove, pixelsPerUnit: MarginArt.PixelsPerUnit);
        kit.Add("SelectLevel/bg_below", MarginArt.StripSize.X, MarginArt.StripSize.Y, MarginArt.PlayBelow, pixelsPerUnit: MarginArt.PixelsPerUnit);
        return kit;
    }

    /// <summary>Builds once per process (cached in the data folder) and registers the pictures in this runtime.</summary>
    public static ArtSet Load(Runtime runtime) => s_art.Load(runtime);

    private enum Icon
    {
        Next,
        Previous,
        Back,
    }

    /// <summary>
    /// The card's outline inside its picture, shared by Card and LockedCard so that the padlock
    /// follows the card. The margins are wider at the right and bottom: for 150 by 180, s is 150
    /// and the rect runs from (7.5, 7.5) to (136.5, 165).
    /// </summary>
    private static SKRect CardRect(float w, float h)
    {
        float s = MathF.Min(w, h);
        return new SKRect(s * 0.05f, s * 0.05f, w - (s * 0.09f), h - (s * 0.1f));
    }

    private static void OpenCard(SKCanvas canvas, float w, float h) =>
        Card(canvas, w, h, ArtPalette.Cream, ArtPalette.PanelBorder, locked: false);

    /// <summary>
    /// Paints the card first and the padlock over it. Here s is the card's width, not the
    /// picture's.
    /// </summary>
    private static void LockedCard(SKCanvas canvas, float w, float h)
    {
        Card(canvas, w, h, LockedFill, ArtPalette.Disabled, locked: true);
        SKRect rect = CardRect(w, h);
        float s = rect.Width;
        float cx = rect.MidX;
        // With the 150 by 180 example this gives cy = 76.8, and the lock's body ends near 120.7,
        // just above the foot strip that starts near 122.5. A lower centre would push the lock
        // into the strip.
        float cy = rect.Top + (rect.Height * 0.44f);
        SKColor metal = Darken(ArtPalette.Disabled, 0.08f);
        // the shackle, behind the body
        using (var shackle = Stroke(Darken(metal, 0.3f), s * 0.1f))
        {
            // Skia counts angles clockwise from the right, so 180 plus a sweep of 180 runs from
            // the left end over the top to the right end.
            canvas.DrawArc(new SKRect(cx - (s * 0.17f), cy - (s * 0.3f), cx + (s * 0.17f), cy + (s * 0.05f)), 180f, 180f, false, shackle);
            // The arc's ends lie at cy - 0.125s; the legs start a little higher, so no gap shows.
            // They end at cy, below the top of the body painted later, which hides their ends.
            canvas.DrawLine(cx - (s * 0.17f), cy - (s * 0.13f), cx - (s * 0.17f), cy, shackle);
            canvas.DrawLine(cx + (s * 0.17f), cy - (s * 0.13f), cx + (s * 0.17f), cy, shackle);
        }
        using (var inner = Stroke(Lighten(metal, 0.35f), s * 0.035f))
        {
            // Same oval as the shackle, but only from 200 to 260 degrees: a thin light on its
            // upper left.
            canvas.DrawArc(new SKRect(cx - (s * 0.17f), cy - (s * 0.3f), cx + (s * 0.17f), cy + (s * 0.05f)), 200f, 60f, false, inner);
        }
        var bodyRect = new SKRect(cx - (s * 0.27f), cy - (s * 0.04f), cx + (s * 0.27f), cy + (s * 0.34f));
        using var body = new SKPath();
        body.AddRoundRect(bodyRect, s * 0.07f, s * 0.07f);
        Shaded(canvas, body, metal, s * 0.6f, null, new SKRect(bodyRect.Left + (s * 0.05f), bodyRect.Top + (s * 0.03f), bodyRect.MidX, bodyRect.Top + (s * 0.1f)));
        using var hole = Fill(Darken(metal, 0.55f));
        canvas.DrawCircle(cx, bodyRect.MidY - (s * 0.03f), s * 0.045f, hole);
        using var slot = new SKPath();
        // The slot starts above the lower edge of the round hole and uses the same paint, so the
        // two merge into one keyhole. It widens downwards from 0.05s to 0.07s.
        slot.MoveTo(cx - (s * 0.025f), bodyRect.MidY - (s * 0.02f));
        slot.LineTo(cx + (s * 0.025f), bodyRect.MidY - (s * 0.02f));
        slot.LineTo(cx + (s * 0.035f), bodyRect.MidY + (s * 0.1f));
        slot.LineTo(cx - (s * 0.035f), bodyRect.MidY + (s * 0.1f));
        slot.Close();
        canvas.DrawPath(slot, hole);
    }

    /// <summary>A rounded card lit from above, with a tinted strip at the foot where the stars sit.</summary>
    private static void Card(SKCanvas canvas, float w, float h, SKColor fill, SKColor border, bool locked)
    {
        SKRect rect = CardRect(w, h);
        float s = rect.Width;
        float r = s * 0.16f;
        using var path = new SKPath();
        path.AddRoundRect(rect, r, r);
        // Shadow comes before the clip below, which would otherwise cut away what falls outside
        // the card.
        Shadow(canvas, path, s);
        VerticalBody(canvas, path, rect, fill, 0.55f, 0.07f, 0.45f);
        canvas.Save();
        // The foot strip is a plain rectangle; without this clip its square corners would stick
        // out of the card's rounded ones.
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        // A locked card gets a fainter strip and a weaker gloss, so it looks duller than an open
        // one beyond its colours.
        using (var foot = Fill(Alpha(border, locked ? 0.18f : 0.22f)))
        {
            canvas.DrawRect(new SKRect(rect.Left, rect.Bottom - (rect.Height * 0.27f), rect.Right, rect.Bottom), foot);
        }
        using (var gloss = Fill(Alpha(SKColors.White, locked ? 0.3f : 0.5f)))
        {
            canvas.DrawRoundRect(new SKRect(rect.Left + (s * 0.1f), rect.Top + (s * 0.05f), rect.Right - (s * 0.1f), rect.Top + (s * 0.14f)), s * 0.05f, s * 0.05f, gloss);
        }
        canvas.Restore();
        // Drawn after the Restore, so the clip cannot trim the border along the card's edge.
        Border(canvas, path, border, s * 0.06f, 0.45f, s * 0.02f);
    }

    private static void Star(SKCanvas canvas, float w, float h, SKColor fill, SKColor rim, bool shine)
    {
        float s = MathF.Min(w, h);
        float cx = w * 0.5f;
        // A five-pointed star reaches a full radius up but only about 0.81 of it down. Centred at
        // 0.53, it spans roughly 0.09 to 0.89 of a square picture before rounding, which nearly
        // evens the margins.
        float cy = h * 0.53f;
        using SKPath star = RoundedStar(cx, cy, s * 0.44f, s * 0.2f, 5, 0.18f);
        // The shadow has to go under the body and the gloss over the rim, so the flag is tested
        // twice. Without it the star stays flat, like an empty place.
        if (shine)
        {
            Shadow(canvas, star, s);
        }
        Body(canvas, star, fill);
        Rim(canvas, star, rim, s);
        if (shine)
        {
            Shine(canvas, new SKRect(cx - (s * 0.22f), cy - (s * 0.24f), cx - (s * 0.02f), cy - (s * 0.08f)), 0.8f);
        }
        using var edge = Stroke(Darken(rim, 0.35f), s * 0.04f);
        canvas.DrawPath(star, edge);
    }

    private static void Dot(SKCanvas canvas, float w, float h, SKColor fill, SKColor rim)
    {
        float s = MathF.Min(w, h);
        using var disc = new SKPath();
        // The radius of 0.36s plus half the edge stroke reaches 0.385s, which leaves a margin of
        // about 0.115s for the shadow.
        disc.AddCircle(w * 0.5f, h * 0.5f, s * 0.36f);
        Shadow(canvas, disc, s);
        Body(canvas, disc, fill);
        Rim(canvas, disc, rim, s);
        Shine(canvas, new SKRect(w * 0.32f, h * 0.26f, w * 0.5f, h * 0.4f), 0.7f);
        using var edge = Stroke(Darken(rim, 0.3f), s * 0.05f);
        canvas.DrawPath(disc, edge);
    }

    /// <summary>
    /// ButtonFace paints the button and returns its centre and radius, so it must run before the
    /// sign is drawn. The sign's shape is measured in that radius, its line width in the picture's
    /// smaller side.
    /// </summary>
    private static void RoundButton(SKCanvas canvas, float w, float h, SKColor color, Icon icon)
    {
        float s = MathF.Min(w, h);
        (float cx, float cy, float r) = ButtonFace(canvas, w, h, color);
        using var sign = Stroke(SKColors.White, s * 0.1f);
        switch (icon)
        {
            case Icon.Next:
                canvas.DrawLine(cx - (r * 0.18f), cy - (r * 0.42f), cx + (r * 0.24f), cy, sign);
                canvas.DrawLine(cx + (r * 0.24f), cy, cx - (r * 0.18f), cy + (r * 0.42f), sign);
                break;
            case Icon.Previous:
                // The mirror image of Next: the same offsets with the x signs swapped, so change
                // both together.
                canvas.DrawLine(cx + (r * 0.18f), cy - (r * 0.42f), cx - (r * 0.24f), cy, sign);
                canvas.DrawLine(cx - (r * 0.24f), cy, cx + (r * 0.18f), cy + (r * 0.42f), sign);
                break;
            // Handles Back, and would also catch an icon added to the enum without a case of its
            // own.
            default:
                // a bent arrow back
                using (var path = new SKPath())
                {
                    path.MoveTo(cx - (r * 0.38f), cy - (r * 0.12f));
                    path.LineTo(cx + (r * 0.12f), cy - (r * 0.12f));
                    path.QuadTo(cx + (r * 0.45f), cy - (r * 0.12f), cx + (r * 0.45f), cy + (r * 0.18f));
                    path.QuadTo(cx + (r * 0.45f), cy + (r * 0.45f), cx + (r * 0.1f), cy + (r * 0.45f));
                    canvas.DrawPath(path, sign);
                }
                // Both strokes start at the left end of the shaft and go 0.28r up and 0.28r down,
                // so the head is symmetrical. Move the path's first point and these starts must
                // follow.
                canvas.DrawLine(cx - (r * 0.38f), cy - (r * 0.12f), cx - (r * 0.12f), cy - (r * 0.4f), sign);
                canvas.DrawLine(cx - (r * 0.38f), cy - (r * 0.12f), cx - (r * 0.12f), cy + (r * 0.16f), sign);
                break;
        }
    }

    /// <summary>Planks in a framed board, corners nailed.</summary>
    private static void Board(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        var rect = new SKRect(s * 0.02f, s * 0.02f, w - (s * 0.045f), h - (s * 0.05f));
        float r = s * 0.05f;
        using var path = new SKPath();
        path.AddRoundRect(rect, r, r);
        Shadow(canvas, path, s);
        Body(canvas, path, ArtPalette.Wood);
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        int planks = 6;
        float plank = rect.Height / planks;
        // The fixed seed gives the same grain at each painting. Two numbers are drawn per grain
        // line, first the offset and then the phase, so changing the loops or their order alters
        // the lines that follow.
        var rng = new Random(11);
        for (int i = 0; i < planks; i++)
        {
            float top = rect.Top + (i * plank);
            using (var tone = Fill(Alpha(i % 2 == 0 ? Lighten(ArtPalette.Wood, 0.25f) : Darken(ArtPalette.Wood, 0.06f), 0.35f)))
            {
                canvas.DrawRect(new SKRect(rect.Left, top, rect.Right, top + plank), tone);
            }
            using var grain = Stroke(Alpha(ArtPalette.WoodGrain, 0.35f), s * 0.004f);
            for (int g = 0; g < 3; g++)
            {
                // Lines sit at 25, 50 and 75 percent of the plank plus up to 8 percent, so the
                // lowest stays within 83 percent and keeps off the next seam.
                float y = top + (plank * (0.25f + (0.25f * g))) + ((float)rng.NextDouble() * plank * 0.08f);
                using var wave = new SKPath();
                wave.MoveTo(rect.Left, y);
                float phase = (float)rng.NextDouble() * 6f;
                // The last point can fall up to 0.02s short of the right edge; the frame painted
                // later reaches 0.025s inwards and covers that gap.
                for (float x = rect.Left; x <= rect.Right; x += s * 0.02f)
                {
                    wave.LineTo(x, y + (MathF.Sin((x / s * 9f) + phase) * s * 0.004f));
                }
                canvas.DrawPath(wave, grain);
            }
            using var seam = Stroke(Darken(ArtPalette.WoodGrain, 0.15f), s * 0.008f);
            // The seam is at the plank's top because the planks are painted downwards: at the
            // bottom, the next plank's tone would cover half of it.
            canvas.DrawLine(rect.Left, top, rect.Right, top, seam);
            using var light = Stroke(Alpha(ArtPalette.WoodEdge, 0.6f), s * 0.004f);
            canvas.DrawLine(rect.Left, top + (s * 0.007f), rect.Right, top + (s * 0.007f), light);
        }
        canvas.Restore();
        // the frame: a darker band with a light inner edge
        using (var frame = Stroke(Darken(ArtPalette.Wood, 0.18f), s * 0.05f))
        {
            // Stroked after the Restore, because the clip would remove the outer half of the line.
            canvas.DrawPath(path, frame);
        }
        var inner = new SKRect(rect.Left + (s * 0.028f), rect.Top + (s * 0.028f), rect.Right - (s * 0.028f), rect.Bottom - (s * 0.028f));
        using (var edgeLight = Stroke(Alpha(ArtPalette.WoodEdge, 0.85f), s * 0.008f))
        {
            canvas.DrawRoundRect(inner, r * 0.6f, r * 0.6f, edgeLight);
        }
        Outline(canvas, path, ArtPalette.Wood, s * 0.5f);
        foreach ((float x, float y) in new[] { (rect.Left, rect.Top), (rect.Right, rect.Top), (rect.Left, rect.Bottom), (rect.Right, rect.Bottom) })
        {
            // Sign gives +1 for a left corner and -1 for a right one, so one formula moves all
            // four nails inwards. With s = 780 the left nails sit at 15.6 + 35.1 = 50.7, just
            // within the light inner edge.
            float nx = x + (MathF.Sign(rect.MidX - x) * s * 0.045f);
            float ny = y + (MathF.Sign(rect.MidY - y) * s * 0.045f);
            using var nail = new SKPath();
            nail.AddCircle(nx, ny, s * 0.013f);
            Shaded(canvas, nail, ArtPalette.Stone, s * 0.05f);
        }
    }
}
