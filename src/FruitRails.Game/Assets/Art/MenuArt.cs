/*
 * Paints the menu pictures in code with SkiaSharp and lists them in a kit under "Menu/" keys.
 * CreateKit pairs a key and a size with a painter, and the shared set behind Load is given that
 * method. A painter receives a canvas with its width and height and places its shapes as fractions
 * of them, so a picture keeps its proportions at another resolution. Inside a painter, order is
 * depth: what is drawn later covers what came before. The welcome backdrop has to agree with the
 * two margin strips from MarginArt in glow and meadow colour. IconPng goes round the kit and runs
 * the icon painter on a bitmap of its own.
 */
using FruitRails.Engine;
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The menus' pictures: the welcome backdrop, the bouncing title, the mode cards of the selection screen, pill and
/// round buttons, switches, leaderboard rows and medals, and the application icon. Registered below "Sprites/Menu/".
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// Takes the method itself, not a finished kit. Static fields initialise from top to bottom, so
    /// the hill colours below are still unset while this line runs, and nothing may be painted
    /// before they are.
    /// </summary>
    private static readonly SharedArtSet s_art = new(CreateKit);

    /// <summary>
    /// Sizes are in units and become pixels through pixelsPerUnit: at 120 the title is 1320 by 312
    /// pixels and a card 528 by 600.
    /// </summary>
    public const float TitleWidth = 11f;
    public const float TitleHeight = 2.6f;
    public const float CardWidth = 4.4f;
    public const float CardHeight = 5f;
    public const float PillWidth = 3.2f;
    public const float PillHeight = 1.05f;
    public const float RowWidth = 12f;
    public const float RowHeight = 0.86f;

    /// <summary>Edge of the application icon in pixels.</summary>
    public const int IconPixels = 256;

    /// <summary>
    /// The three greens grow stronger from far to near, which gives the backdrop its depth.
    /// </summary>
    private static readonly SKColor HillFar = SKColor.Parse("#BFE8A8");
    private static readonly SKColor HillMid = SKColor.Parse("#9ED47A");
    /// <summary>
    /// The same green as the meadow in MarginArt.MenuBelow. Change both together, or the strip
    /// under the backdrop no longer continues this hill.
    /// </summary>
    private static readonly SKColor HillNear = SKColor.Parse("#7CC242");

    /// <summary>
    /// Keys are how the pictures are found, so renaming one breaks its lookups. Painters that need
    /// more than canvas, width and height are wrapped in lambdas that fix the extra arguments.
    /// </summary>
    public static ArtKit CreateKit()
    {
        var kit = new ArtKit();
        // large and soft: below the design resolution is enough
        kit.Add("Menu/bg_welcome", 23.38f, 10.8f, Backdrop, pixelsPerUnit: 60f);
        // Size and resolution come from MarginArt because its painters work out the field's height
        // from StripSize; another size here would shift and rescale the glow.
        kit.Add("Menu/bg_welcome_above", MarginArt.StripSize.X, MarginArt.StripSize.Y, MarginArt.MenuAbove, pixelsPerUnit: MarginArt.PixelsPerUnit);
        kit.Add("Menu/bg_welcome_below", MarginArt.StripSize.X, MarginArt.StripSize.Y, MarginArt.MenuBelow, pixelsPerUnit: MarginArt.PixelsPerUnit);
        kit.Add("Menu/title", TitleWidth, TitleHeight, Title, pixelsPerUnit: 120f);
        kit.Add("Menu/card_level", CardWidth, CardHeight, (c, w, h) => ModeCard(c, w, h, ArtPalette.Pass, Mode.Levels), pixelsPerUnit: 120f);
        kit.Add("Menu/card_rank", CardWidth, CardHeight, (c, w, h) => ModeCard(c, w, h, ArtPalette.Gold, Mode.Rank), pixelsPerUnit: 120f);
        // The two limitless cards share one drawing: this one is in the disabled colour with a
        // padlock, the open one in its own colour without.
        kit.Add("Menu/card_limitless", CardWidth, CardHeight, (c, w, h) => ModeCard(c, w, h, ArtPalette.Disabled, Mode.Limitless), pixelsPerUnit: 120f);
        kit.Add("Menu/card_limitless_open", CardWidth, CardHeight, (c, w, h) => ModeCard(c, w, h, ArtPalette.Gun, Mode.LimitlessOpen), pixelsPerUnit: 120f);
        kit.Add("Menu/pill_green", PillWidth, PillHeight, (c, w, h) => Pill(c, w, h, ArtPalette.Pass));
        kit.Add("Menu/pill_orange", PillWidth, PillHeight, (c, w, h) => Pill(c, w, h, ArtPalette.Ribbon));
        kit.Add("Menu/pill_grey", PillWidth, PillHeight, (c, w, h) => Pill(c, w, h, ArtPalette.Disabled));
        kit.Add("Menu/pill_blue", PillWidth, PillHeight, (c, w, h) => Pill(c, w, h, ArtPalette.Gun));
        kit.Add("Menu/btn_gear", 1.1f, 1.1f, Gear);
        kit.Add("Menu/btn_close", 0.9f, 0.9f, Close);
        kit.Add("Menu/btn_back", 1.2f, 1.2f, Back);
        kit.Add("Menu/switch_off", 1.6f, 0.8f, (c, w, h) => Switch(c, w, h, on: false));
        kit.Add("Menu/switch_on", 1.6f, 0.8f, (c, w, h) => Switch(c, w, h, on: true));
        kit.Add("Menu/icon_music", 0.7f, 0.7f, IconMusic);
        kit.Add("Menu/icon_sound", 0.7f, 0.7f, IconSound);
        kit.Add("Menu/icon_player", 0.7f, 0.7f, IconPlayer);
        kit.Add("Menu/rank_board", 14f, 8.4f, RankBoard, pixelsPerUnit: 80f);
        kit.Add("Menu/rank_row", RowWidth, RowHeight, (c, w, h) => Row(c, w, h, ArtPalette.Cream, ArtPalette.PanelBorder));
        // Taller than RowHeight. Row scales its insets and border by the height, so this border is
        // 0.055 units thick against 0.043 on an ordinary row.
        kit.Add("Menu/rank_me", RowWidth, 1.1f, (c, w, h) => Row(c, w, h, SKColor.Parse("#FFE9B8"), ArtPalette.GoldRim));
        kit.Add("Menu/medal_1", 0.72f, 0.72f, (c, w, h) => Medal(c, w, h, ArtPalette.Gold, ArtPalette.GoldRim, 1));
        kit.Add("Menu/medal_2", 0.72f, 0.72f, (c, w, h) => Medal(c, w, h, SKColor.Parse("#D5DCE4"), SKColor.Parse("#8E9AA8"), 2));
        kit.Add("Menu/medal_3", 0.72f, 0.72f, (c, w, h) => Medal(c, w, h, SKColor.Parse("#E4A46A"), SKColor.Parse("#A5652C"), 3));
        kit.Add("Menu/loading_bar", 4f, 0.36f, LoadingBar);
        // Dividing by 100 and painting at 100 pixels per unit cancel out: 2.56 units give exactly
        // the 256 pixels of IconPixels.
        kit.Add("Menu/icon", IconPixels / 100f, IconPixels / 100f, AppIcon, pixelsPerUnit: 100f);
        return kit;
    }

    /// <summary>Builds once per process (cached in the data folder) and registers the pictures in this runtime.</summary>
    public static ArtSet Load(Runtime runtime) => s_art.Load(runtime);

    /// <summary>The application icon as PNG bytes (for the desktop entry of a package).</summary>
    public static byte[] IconPng()
    {
        // Premultiplied alpha lets the soft edges of the tile blend correctly against the
        // transparent corners.
        using var bitmap = new SKBitmap(new SKImageInfo(IconPixels, IconPixels, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The painter leaves the corners outside its rounded tile untouched, so the bitmap must
        // start out transparent.
        bitmap.Erase(SKColors.Transparent);
        // The canvas is closed before encoding, so drawing is finished when the pixels are read.
        using (var canvas = new SKCanvas(bitmap))
        {
            // Painters work in pixels, so the bitmap's own size is passed with no unit conversion.
            AppIcon(canvas, IconPixels, IconPixels);
        }
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the bytes into a managed array, which stays valid after the native data is
        // disposed on return.
        return png.ToArray();
    }

    /// <summary>
    /// Chooses the picture in a card's window. Both limitless values take the default branch of
    /// ModeCard, so a value added here without a case of its own would get the infinity loop too.
    /// </summary>
    private enum Mode
    {
        Levels,
        Rank,
        Limitless,
        LimitlessOpen,
    }

    /// <summary>
    /// Painted from back to front: sky, glow and sun, clouds, three ranges of hills, then flowers.
    /// Moving a step changes what hides what.
    /// </summary>
    private static void Backdrop(SKCanvas canvas, float w, float h)
    {
        // The value 0.75 h lies behind the far hills, whose crest never drops below 0.691 h, so
        // the sky's lower end stays hidden.
        ArtScenery.Sky(canvas, new SKRect(0, 0, w, h), h * 0.75f);
        // the sun, upper left, with a warm glow: the light every picture is lit by
        var sun = new SKPoint(w * 0.13f, h * 0.17f);
        // Centre (0.13, 0.17), radius 0.4 h and strength 0.8 are repeated in MarginArt.MenuAbove,
        // which carries this glow on over the top edge. Change them in both places or a seam
        // appears.
        ArtScenery.SunGlow(canvas, w, h, sun, h * 0.4f, 0.8f);
        using (var disc = Fill(SKColor.Parse("#FFF2A8")))
        {
            // The disc goes over the glow and shares its centre, so the halo spreads evenly round
            // it.
            canvas.DrawCircle(sun, h * 0.07f, disc);
        }
        ArtScenery.Cloud(canvas, w * 0.33f, h * 0.14f, h * 0.05f, topPuff: false);
        ArtScenery.Cloud(canvas, w * 0.62f, h * 0.09f, h * 0.04f, topPuff: false);
        ArtScenery.Cloud(canvas, w * 0.86f, h * 0.2f, h * 0.06f, topPuff: false);
        // Far to near, each range covering the foot of the one behind. The crests run between 0.61
        // and 0.691 h, 0.71 and 0.782 h, and 0.84 and 0.894 h, so the bands do not cross.
        // Differing wave counts and phases keep the outlines from running parallel.
        Hills(canvas, w, h, h * 0.7f, h * 0.09f, HillFar, 1.2f, 0.3f);
        Hills(canvas, w, h, h * 0.79f, h * 0.08f, HillMid, 1.9f, 1.9f);
        Hills(canvas, w, h, h * 0.9f, h * 0.06f, HillNear, 2.6f, 0.9f);
        // little flowers on the near hill
        var rng = new Random(11);
        SKColor[] petals = [ArtPalette.Cream, SKColor.Parse("#FFD1DC"), ArtPalette.Lemon];
        for (int i = 0; i < 36; i++)
        {
            float x = (float)rng.NextDouble() * w;
            // Gives 0.9 h to 0.98 h. The near hill's crest is at 0.894 h at its lowest, so a
            // flower's centre cannot land in the sky.
            float y = (h * 0.9f) + ((float)rng.NextDouble() * h * 0.08f);
            using var petal = Fill(petals[i % petals.Length]);
            canvas.DrawCircle(x, y, h * 0.005f, petal);
        }
    }

    /// <summary>
    /// Builds a closed shape from the bottom left corner, along a sampled sine crest, to the bottom
    /// right corner. A larger baseY lies lower in the picture; waves is the number of full periods
    /// across the width, and phase shifts them in radians.
    /// </summary>
    private static void Hills(SKCanvas canvas, float w, float h, float baseY, float amplitude, SKColor color, float waves, float phase)
    {
        using var path = new SKPath();
        path.MoveTo(0, h);
        // The upper bound is included: 97 points make 96 segments, and the last one falls on x =
        // w, so the crest reaches the right edge.
        for (int i = 0; i <= 96; i++)
        {
            float x = w * i / 96f;
            // The sine term runs from 0.1 to 1, so the crest stays above baseY, by a tenth of the
            // amplitude in a trough and by all of it on a peak. With baseY 0.9 h and amplitude
            // 0.06 h that is 0.894 h to 0.84 h.
            float y = baseY - (amplitude * (0.55f + (0.45f * MathF.Sin((x / w * waves * MathF.PI * 2f) + phase))));
            path.LineTo(x, y);
        }
        path.LineTo(w, h);
        path.Close();
        using var paint = Fill(color);
        // The shader takes the place of the flat colour. It ends at h with the colour darkened by
        // 0.08, which is where MarginArt.MenuBelow begins, so the near hill runs into the strip
        // without a step.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY - amplitude), new SKPoint(0, h),
            [Lighten(color, 0.15f), Darken(color, 0.08f)], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, paint);
        // A thin light line along the crest sets a hill off from the one behind it.
        using var lip = Stroke(Alpha(Lighten(color, 0.35f), 0.7f), h * 0.004f);
        canvas.DrawPath(path, lip);
    }

    /// <summary>
    /// Falls back to the default family in bold and then to the library's default typeface when a
    /// lookup yields null. Glyph widths differ between faces, so callers measure their text instead
    /// of assuming a width.
    /// </summary>
    private static SKTypeface BoldFace() =>
        SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold) ?? SKTypeface.FromFamilyName(null, SKFontStyle.Bold) ?? SKTypeface.Default;

    /// <summary>
    /// "FruitRails": each letter in a fruit's colour, fattened with round joins so every corner is soft, a white
    /// cream outline, a dark rim outside it and a shine across the top.
    /// </summary>
    private static void Title(SKCanvas canvas, float w, float h)
    {
        const string word = "FruitRails";
        // One colour per letter, read by the letter's index. The word has ten letters and the list
        // ten entries; a longer word without more colours would run past the end.
        SKColor[] colours = [ArtPalette.Apple, ArtPalette.Orange, ArtPalette.Lemon, ArtPalette.Kiwi, ArtPalette.Grape,
            ArtPalette.Strawberry, ArtPalette.Orange, ArtPalette.Lemon, ArtPalette.Kiwi, ArtPalette.Ice];
        using SKTypeface face = BoldFace();
        using var font = new SKFont(face, h * 0.62f) { Embolden = true };
        // Width of the stroke that fattens a letter. The cream and rim widths build on it, so they
        // grow along with it.
        float soften = h * 0.05f;
        float[] advances = new float[word.Length];
        float total = 0f;
        for (int i = 0; i < word.Length; i++)
        {
            // Letters are measured singly and spaced by a fixed extra gap, since they are drawn as
            // separate paths. The sum of these advances is the word's width.
            advances[i] = font.MeasureText(word[i].ToString()) + (h * 0.025f);
            total += advances[i];
        }
        // Shrinks a wide word to 90 percent of the picture and never enlarges a narrow one. At w =
        // 1320 the limit is 1188, so a total of 1485 gives 0.8, while a total of 1000 stays at 1.
        float scale = MathF.Min(1f, (w * 0.9f) / total);
        canvas.Save();
        // With the origin in the middle, scaling works around the centre, and starting at minus
        // half the total centres the word at any scale.
        canvas.Translate(w / 2f, h / 2f);
        canvas.Scale(scale);
        float x = -total / 2f;
        // Measured from the centre, with y growing downwards, so the baseline lies below the
        // middle and roughly centres the letters' height.
        float baseline = h * 0.22f;
        var paths = new List<(SKPath Path, SKColor Colour)>();
        for (int i = 0; i < word.Length; i++)
        {
            // a gentle wave through the word
            float lift = MathF.Sin(i * 0.9f) * h * 0.04f;
            // Subtracting the lift raises the letter, by at most 0.04 h either way. The outlines
            // are kept in a list because three passes draw them.
            SKPath glyph = font.GetTextPath(word[i].ToString(), new SKPoint(x, baseline - lift));
            paths.Add((glyph, colours[i]));
            x += advances[i];
        }
        // Rims for the whole word come first, then the creams, then the bodies; finishing letter
        // by letter would lay one letter's rim over its neighbour. Strokes are centred on the
        // outline, so their outer halves reach 0.085 h, 0.06 h and 0.025 h, leaving 0.025 h of rim
        // and 0.035 h of cream in view.
        foreach ((SKPath p, _) in paths)
        {
            using var rim = Stroke(Darken(ArtPalette.Text, 0.1f), soften + (h * 0.12f));
            canvas.DrawPath(p, rim);
        }
        foreach ((SKPath p, _) in paths)
        {
            using var cream = Stroke(ArtPalette.Cream, soften + (h * 0.07f));
            canvas.DrawPath(p, cream);
        }
        foreach ((SKPath p, SKColor colour) in paths)
        {
            SKRect b = p.Bounds;
            using var body = Stroke(colour, soften);
            // Stroking as well as filling widens the letter by half of soften all round, which
            // makes it fuller than the bare glyph.
            body.Style = SKPaintStyle.StrokeAndFill;
            // Runs over the letter's own bounds, so a lifted letter or a low one gets the full
            // range from light to dark.
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom),
                [Lighten(colour, 0.35f), colour, Darken(colour, 0.15f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(p, body);
            canvas.Save();
            // Clips to the bare glyph rather than the fattened letter, so the shine stops short of
            // the coloured edge. The inner Save and Restore keep this clip from reaching the next
            // letter.
            canvas.ClipPath(p, SKClipOperation.Intersect, true);
            using var shine = Fill(Alpha(SKColors.White, 0.45f));
            // Covers the top 30 percent of the letter; the overhang at the other sides is cut away
            // by the clip.
            canvas.DrawRect(new SKRect(b.Left - soften, b.Top - soften, b.Right + soften, b.Top + (b.Height * 0.3f)), shine);
            canvas.Restore();
        }
        // The outlines can be released only now, as all three passes read them.
        foreach ((SKPath p, _) in paths)
        {
            p.Dispose();
        }
        canvas.Restore();
    }

    /// <summary>
    /// Leaves more room at the right and bottom than at the left and top. On a 528 by 600 pixel
    /// card s is 528, so the margins are about 26 and 48 pixels.
    /// </summary>
    private static SKRect CardRect(float w, float h, float s) => new(s * 0.05f, s * 0.05f, w - (s * 0.09f), h - (s * 0.09f));

    /// <summary>
    /// Layers a card as shadow, cream body, coloured window, picture, gloss and border. Mode picks
    /// the picture alone; the window's colour comes from accent, so the caller has to pass a
    /// matching pair.
    /// </summary>
    private static void ModeCard(SKCanvas canvas, float w, float h, SKColor accent, Mode mode)
    {
        float s = MathF.Min(w, h);
        SKRect rect = CardRect(w, h, s);
        float r = s * 0.12f;
        using var path = new SKPath();
        path.AddRoundRect(rect, r, r);
        Shadow(canvas, path, s);
        VerticalBody(canvas, path, rect, ArtPalette.Cream, 0.5f, 0.06f);
        // a coloured window for the picture, upper part of the card
        var window = new SKRect(rect.Left + (s * 0.08f), rect.Top + (s * 0.08f), rect.Right - (s * 0.08f), rect.Top + (rect.Height * 0.66f));
        using (var pane = new SKPath())
        {
            pane.AddRoundRect(window, r * 0.7f, r * 0.7f);
            using var fill = Fill(accent);
            // Fades from a lightened accent at the top of the window to the plain accent at its
            // foot, in place of the flat fill.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, window.Top), new SKPoint(0, window.Bottom),
                [Lighten(accent, 0.35f), accent], SKShaderTileMode.Clamp);
            canvas.DrawPath(pane, fill);
            using var edge = Stroke(Darken(accent, 0.3f), s * 0.015f);
            canvas.DrawPath(pane, edge);
        }
        float cx = window.MidX;
        float cy = window.MidY;
        // The unit for the pictures in the window. On a 528 by 600 card the window is about 370 by
        // 305 pixels and u about 110, so a drawing that reaches 1.2 u sideways, or 132 pixels,
        // stays inside its half width of 185.
        float u = window.Height * 0.36f;
        switch (mode)
        {
            case Mode.Levels:
                // three level cards fanned out, stars under the front one
                for (int i = -1; i <= 1; i++)
                {
                    // Saved and restored inside the loop, so the rotations do not add up from card
                    // to card.
                    canvas.Save();
                    // Turns by -12, 0 and 12 degrees about a point below the card's middle, so the
                    // outer cards lean outwards like a hand of cards.
                    canvas.RotateDegrees(i * 12f, cx + (i * u * 0.8f), cy + u);
                    var card = new SKRect(cx + (i * u * 0.75f) - (u * 0.45f), cy - (u * 0.65f), cx + (i * u * 0.75f) + (u * 0.45f), cy + (u * 0.55f));
                    using var cardPath = new SKPath();
                    cardPath.AddRoundRect(card, u * 0.12f, u * 0.12f);
                    Shaded(canvas, cardPath, ArtPalette.Cream, u);
                    canvas.Restore();
                }
                // Three stars 0.3 u apart, the middle one raised by 0.06 u to form a slight arch.
                // They follow the cards in a loop of their own so that no card covers a star.
                for (int i = -1; i <= 1; i++)
                {
                    using SKPath star = RoundedStar(cx + (i * u * 0.3f), cy + (u * 0.25f) - (i == 0 ? u * 0.06f : 0f), u * 0.16f, u * 0.075f, 5, 0.18f);
                    Shaded(canvas, star, ArtPalette.Gold, u * 0.4f);
                }
                using (SKTypeface face = BoldFace())
                using (var font = new SKFont(face, u * 0.5f))
                using (var ink = Fill(ArtPalette.Text))
                {
                    // The measured width centres the digit whichever typeface was found.
                    float tw = font.MeasureText("1");
                    // The y value is the text's baseline, so the digit stands above this point and
                    // clear of the stars.
                    canvas.DrawText("1", cx - (tw / 2f), cy - (u * 0.05f), font, ink);
                }
                break;
            case Mode.Rank:
                Trophy(canvas, cx, cy, u);
                break;
            default:
                using (var infinity = Stroke(Cream(0.9f), u * 0.2f))
                {
                    using var loop = new SKPath();
                    // Four curves that start, cross and end at the centre. The left half is the
                    // right half turned by 180 degrees, so its control points are the right ones
                    // negated, in reverse order. Move a point together with its partner or the
                    // figure turns lopsided.
                    loop.MoveTo(cx, cy);
                    loop.CubicTo(cx + (u * 0.5f), cy - (u * 0.7f), cx + (u * 1.2f), cy - (u * 0.2f), cx + (u * 0.6f), cy + (u * 0.35f));
                    loop.CubicTo(cx + (u * 0.3f), cy + (u * 0.5f), cx + (u * 0.1f), cy + (u * 0.2f), cx, cy);
                    loop.CubicTo(cx - (u * 0.1f), cy - (u * 0.2f), cx - (u * 0.3f), cy - (u * 0.5f), cx - (u * 0.6f), cy - (u * 0.35f));
                    loop.CubicTo(cx - (u * 1.2f), cy + (u * 0.2f), cx - (u * 0.5f), cy + (u * 0.7f), cx, cy);
                    canvas.DrawPath(loop, infinity);
                }
                if (mode == Mode.Limitless)
                {
                    // Drawn after the loop, so the lock lies on top of its lower right part.
                    Padlock(canvas, cx + (u * 0.9f), cy + (u * 0.6f), u * 0.55f);
                }
                break;
        }
        // Comes after the picture, so the sheen runs over it like glass.
        using (var gloss = Fill(Alpha(SKColors.White, 0.35f)))
        {
            canvas.DrawRoundRect(new SKRect(window.Left + (s * 0.04f), window.Top + (s * 0.03f), window.Right - (s * 0.04f), window.Top + (window.Height * 0.18f)), r * 0.4f, r * 0.4f, gloss);
        }
        // The border comes last and follows the card's own outline, covering the edge of the body.
        Border(canvas, path, ArtPalette.PanelBorder, s * 0.03f, 0.45f, s * 0.008f);
    }

    private static SKColor Cream(float alpha) => Alpha(ArtPalette.Cream, alpha);

    private static void Trophy(SKCanvas canvas, float cx, float cy, float u)
    {
        using var cup = new SKPath();
        // Runs from the top left across the rim, down the right side, along the foot and back up
        // the left. The left side mirrors the right by the sign of the x offset, so edit both
        // sides together.
        cup.MoveTo(cx - (u * 0.6f), cy - (u * 0.75f));
        cup.LineTo(cx + (u * 0.6f), cy - (u * 0.75f));
        cup.CubicTo(cx + (u * 0.6f), cy + (u * 0.1f), cx + (u * 0.3f), cy + (u * 0.3f), cx + (u * 0.12f), cy + (u * 0.35f));
        cup.LineTo(cx + (u * 0.12f), cy + (u * 0.6f));
        cup.LineTo(cx + (u * 0.45f), cy + (u * 0.75f));
        cup.LineTo(cx - (u * 0.45f), cy + (u * 0.75f));
        cup.LineTo(cx - (u * 0.12f), cy + (u * 0.6f));
        cup.LineTo(cx - (u * 0.12f), cy + (u * 0.35f));
        cup.CubicTo(cx - (u * 0.3f), cy + (u * 0.3f), cx - (u * 0.6f), cy + (u * 0.1f), cx - (u * 0.6f), cy - (u * 0.75f));
        cup.Close();
        using (var handles = Stroke(Darken(ArtPalette.GoldRim, 0.2f), u * 0.12f))
        {
            // Angles grow clockwise from the right. Starting at 90 goes from the bottom through
            // the left to the top, and starting at -90 from the top through the right to the
            // bottom, so both handles open towards the cup.
            canvas.DrawArc(new SKRect(cx - (u * 0.95f), cy - (u * 0.65f), cx - (u * 0.35f), cy - (u * 0.05f)), 90f, 180f, false, handles);
            canvas.DrawArc(new SKRect(cx + (u * 0.35f), cy - (u * 0.65f), cx + (u * 0.95f), cy - (u * 0.05f)), -90f, 180f, false, handles);
        }
        Shaded(canvas, cup, SKColor.Parse("#FFD95A"), u * 1.4f, null, new SKRect(cx - (u * 0.45f), cy - (u * 0.68f), cx - (u * 0.1f), cy - (u * 0.2f)));
        using SKPath star = RoundedStar(cx, cy - (u * 0.3f), u * 0.22f, u * 0.1f, 5, 0.2f);
        using var white = Fill(Cream(0.95f));
        canvas.DrawPath(star, white);
    }

    private static void Padlock(SKCanvas canvas, float cx, float cy, float s)
    {
        // Shackle, body and keyhole take their tones from this one colour, so changing it
        // recolours the whole lock.
        SKColor metal = Darken(ArtPalette.Disabled, 0.15f);
        using (var shackle = Stroke(Darken(metal, 0.35f), s * 0.16f))
        {
            // Starting at 180 degrees and sweeping 180 draws the upper half of the circle.
            canvas.DrawArc(new SKRect(cx - (s * 0.3f), cy - (s * 0.6f), cx + (s * 0.3f), cy), 180f, 180f, false, shackle);
        }
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(cx - (s * 0.45f), cy - (s * 0.25f), cx + (s * 0.45f), cy + (s * 0.45f)), s * 0.12f, s * 0.12f);
        Shaded(canvas, body, metal, s);
        using var hole = Fill(Darken(metal, 0.6f));
        canvas.DrawCircle(cx, cy + (s * 0.07f), s * 0.09f, hole);
    }

    /// <summary>
    /// Insets, radii and line widths follow the height alone, so a wider pill gains only a longer
    /// straight middle while its ends keep their shape.
    /// </summary>
    private static void Pill(SKCanvas canvas, float w, float h, SKColor colour)
    {
        float s = h;
        var rect = new SKRect(s * 0.06f, s * 0.06f, w - (s * 0.1f), h - (s * 0.12f));
        using var path = new SKPath();
        path.AddRoundRect(rect, rect.Height / 2f, rect.Height / 2f);
        Shadow(canvas, path, s);
        // a darker foot under the face: the button looks pressable
        using (var foot = Fill(Darken(colour, 0.3f)))
        {
            canvas.DrawRoundRect(new SKRect(rect.Left, rect.Top + (s * 0.06f), rect.Right, rect.Bottom), rect.Height / 2f, rect.Height / 2f, foot);
        }
        using var face = new SKPath();
        // The face ends 0.07 s above the full shape, and the foot shows in that gap. Its radius is
        // half of the taller shape's height; Skia scales down radii that do not fit, so the ends
        // still come out round.
        face.AddRoundRect(new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - (s * 0.07f)), rect.Height / 2f, rect.Height / 2f);
        VerticalBody(canvas, face, rect, colour, 0.3f, 0.06f, 0.55f);
        using (var gloss = Fill(Alpha(SKColors.White, 0.35f)))
        {
            canvas.DrawRoundRect(new SKRect(rect.Left + (rect.Height * 0.35f), rect.Top + (s * 0.07f), rect.Right - (rect.Height * 0.35f), rect.Top + (rect.Height * 0.33f)), s * 0.1f, s * 0.1f, gloss);
        }
        using var edge = Stroke(Darken(colour, 0.55f), s * 0.035f);
        // Traces the full shape rather than the face, so the outline takes in the foot as well.
        canvas.DrawPath(path, edge);
    }

    private static void Gear(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r) = ButtonFace(canvas, w, h, ArtPalette.Gun);
        using var gear = new SKPath();
        const int teeth = 8;
        // Sixteen slices of 22.5 degrees, alternating between tooth at 0.62 r and gap at 0.48 r.
        for (int i = 0; i < teeth * 2; i++)
        {
            float a = i * MathF.PI / teeth;
            float rr = i % 2 == 0 ? r * 0.62f : r * 0.48f;
            // A slice reaches half a step to either side of its middle, so one ends at the angle
            // where the next begins: slice 0 covers -11.25 to 11.25 degrees, slice 1 11.25 to
            // 33.75. The line between the two radii at that angle is the tooth's flank.
            float a0 = a - (MathF.PI / teeth * 0.5f);
            float a1 = a + (MathF.PI / teeth * 0.5f);
            var p0 = new SKPoint(cx + (MathF.Cos(a0) * rr), cy + (MathF.Sin(a0) * rr));
            var p1 = new SKPoint(cx + (MathF.Cos(a1) * rr), cy + (MathF.Sin(a1) * rr));
            // The first point has to open the contour; the later ones extend it, and Close joins
            // the last slice to the first.
            if (i == 0)
            {
                gear.MoveTo(p0);
            }
            else
            {
                gear.LineTo(p0);
            }
            gear.LineTo(p1);
        }
        gear.Close();
        gear.AddCircle(cx, cy, r * 0.2f, SKPathDirection.CounterClockwise);
        // Under the even-odd rule the inner circle becomes a hole, through which the button's face
        // shows.
        gear.FillType = SKPathFillType.EvenOdd;
        using var white = Fill(SKColors.White);
        canvas.DrawPath(gear, white);
    }

    private static void Close(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r) = ButtonFace(canvas, w, h, ArtPalette.Fail);
        using var cross = Stroke(SKColors.White, r * 0.26f);
        // Half the cross's extent along each axis; using it for x and y alike puts the strokes at
        // 45 degrees, crossing at the button's centre.
        float d = r * 0.36f;
        canvas.DrawLine(cx - d, cy - d, cx + d, cy + d, cross);
        canvas.DrawLine(cx + d, cy - d, cx - d, cy + d, cross);
    }

    private static void Back(SKCanvas canvas, float w, float h)
    {
        (float cx, float cy, float r) = ButtonFace(canvas, w, h, ArtPalette.Gun);
        using var head = Fill(SKColors.White);
        using SKPath arrow = RoundedPolygon([new SKPoint(cx + (r * 0.35f), cy - (r * 0.45f)), new SKPoint(cx - (r * 0.45f), cy), new SKPoint(cx + (r * 0.35f), cy + (r * 0.45f))], 0.18f);
        canvas.DrawPath(arrow, head);
    }

    private static void Switch(SKCanvas canvas, float w, float h, bool on)
    {
        float s = h;
        var track = new SKRect(s * 0.08f, s * 0.14f, w - (s * 0.1f), h - (s * 0.14f));
        using var path = new SKPath();
        path.AddRoundRect(track, track.Height / 2f, track.Height / 2f);
        SKColor colour = on ? ArtPalette.Pass : ArtPalette.Disabled;
        Shaded(canvas, path, colour, s);
        // The knob sits at the centre of the track's rounded end, so its gap to the rim is even
        // all round. For 1.6 by 0.8 units the track is 0.576 high and runs from 0.064 to 1.52,
        // which puts the knob at 0.352 when off and 1.232 when on.
        float knobX = on ? track.Right - (track.Height / 2f) : track.Left + (track.Height / 2f);
        using var knob = new SKPath();
        knob.AddCircle(knobX, track.MidY, track.Height * 0.42f);
        Shaded(canvas, knob, SKColors.White, s * 0.8f, null, new SKRect(knobX - (s * 0.14f), track.MidY - (s * 0.16f), knobX, track.MidY - (s * 0.04f)));
    }

    private static void IconMusic(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using var ink = Fill(ArtPalette.Ribbon);
        using var stem = Stroke(ArtPalette.Ribbon, s * 0.08f);
        canvas.DrawOval(new SKRect(w * 0.15f, h * 0.62f, w * 0.45f, h * 0.85f), ink);
        canvas.DrawOval(new SKRect(w * 0.55f, h * 0.52f, w * 0.85f, h * 0.75f), ink);
        // The stems stand 0.02 w inside the right edges of the note heads, so they overlap them
        // and leave no gap.
        canvas.DrawLine(w * 0.43f, h * 0.72f, w * 0.43f, h * 0.2f, stem);
        canvas.DrawLine(w * 0.83f, h * 0.62f, w * 0.83f, h * 0.12f, stem);
        using var beam = Stroke(ArtPalette.Ribbon, s * 0.12f);
        // Ends on the stems' top points, so moving a stem's top means moving the beam with it.
        canvas.DrawLine(w * 0.43f, h * 0.2f, w * 0.83f, h * 0.12f, beam);
    }

    private static void IconSound(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using var ink = Fill(ArtPalette.Badge);
        using var speaker = new SKPath();
        speaker.MoveTo(w * 0.12f, h * 0.38f);
        speaker.LineTo(w * 0.3f, h * 0.38f);
        speaker.LineTo(w * 0.52f, h * 0.18f);
        speaker.LineTo(w * 0.52f, h * 0.82f);
        speaker.LineTo(w * 0.3f, h * 0.62f);
        speaker.LineTo(w * 0.12f, h * 0.62f);
        speaker.Close();
        canvas.DrawPath(speaker, ink);
        using var wave = Stroke(ArtPalette.Badge, s * 0.07f);
        // Sweeping 100 degrees from -50 centres the arc on the horizontal, so the waves open
        // evenly to the right of the speaker.
        canvas.DrawArc(new SKRect(w * 0.45f, h * 0.3f, w * 0.7f, h * 0.7f), -50f, 100f, false, wave);
        canvas.DrawArc(new SKRect(w * 0.45f, h * 0.16f, w * 0.88f, h * 0.84f), -50f, 100f, false, wave);
    }

    private static void IconPlayer(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using var head = new SKPath();
        head.AddCircle(w * 0.5f, h * 0.34f, s * 0.2f);
        Shaded(canvas, head, ArtPalette.Orange, s * 0.6f);
        using var body = new SKPath();
        // The shoulders start at 0.58 h and the head ends at 0.54 h in a square icon, which leaves
        // a narrow gap between them.
        body.AddRoundRect(new SKRect(w * 0.2f, h * 0.58f, w * 0.8f, h * 0.95f), s * 0.18f, s * 0.18f);
        Shaded(canvas, body, ArtPalette.Orange, s * 0.6f);
    }

    private static void RankBoard(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        var rect = new SKRect(s * 0.03f, s * 0.03f, w - (s * 0.05f), h - (s * 0.05f));
        using var path = new SKPath();
        path.AddRoundRect(rect, s * 0.07f, s * 0.07f);
        Shadow(canvas, path, s);
        VerticalBody(canvas, path, rect, ArtPalette.Wood, 0.15f, 0.1f);
        canvas.Save();
        // Keeps the grain lines inside the board's rounded corners. The clip is lifted before the
        // panel and the outline are drawn.
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using (var grain = Stroke(Alpha(ArtPalette.WoodGrain, 0.35f), s * 0.006f))
        {
            // The spacing grows with s, so the number of lines does not depend on resolution. At
            // 14 by 8.4 units they start at 0.08 s and step by 0.07 s up to 0.95 s, which makes
            // 13.
            for (float y = rect.Top + (s * 0.05f); y < rect.Bottom; y += s * 0.07f)
            {
                using var line = new SKPath();
                line.MoveTo(rect.Left, y);
                line.CubicTo(w * 0.3f, y - (s * 0.012f), w * 0.6f, y + (s * 0.012f), rect.Right, y);
                canvas.DrawPath(line, grain);
            }
        }
        canvas.Restore();
        // the inner cream panel the rows sit on
        var inner = new SKRect(rect.Left + (s * 0.05f), rect.Top + (s * 0.05f), rect.Right - (s * 0.05f), rect.Bottom - (s * 0.05f));
        // Almost opaque, so the wood grain drawn before it shows through only faintly.
        using (var cream = Fill(Alpha(ArtPalette.Cream, 0.96f)))
        {
            canvas.DrawRoundRect(inner, s * 0.04f, s * 0.04f, cream);
        }
        using var edge = Stroke(ArtPalette.WoodEdge, s * 0.012f);
        canvas.DrawRoundRect(inner, s * 0.04f, s * 0.04f, edge);
        Outline(canvas, path, ArtPalette.Wood, s * 0.5f);
    }

    /// <summary>
    /// Scales by the height alone, so rows of differing width keep the same corners and line
    /// widths. The radius is 0.4 of the shape's height, less than half, which leaves a short
    /// straight piece at the ends, unlike a pill.
    /// </summary>
    private static void Row(SKCanvas canvas, float w, float h, SKColor fill, SKColor border)
    {
        float s = h;
        var rect = new SKRect(s * 0.05f, s * 0.08f, w - (s * 0.08f), h - (s * 0.12f));
        using var path = new SKPath();
        path.AddRoundRect(rect, rect.Height * 0.4f, rect.Height * 0.4f);
        Shadow(canvas, path, s * 0.6f);
        using (var paint = Fill(fill))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
                [Lighten(fill, 0.5f), fill], SKShaderTileMode.Clamp);
            canvas.DrawPath(path, paint);
        }
        using var edge = Stroke(border, s * 0.05f);
        canvas.DrawPath(path, edge);
    }

    /// <summary>A podium medal: a metal disc with an inner ring and its place in the middle.</summary>
    private static void Medal(SKCanvas canvas, float w, float h, SKColor fill, SKColor rim, int place)
    {
        float s = MathF.Min(w, h);
        using var disc = new SKPath();
        disc.AddCircle(w * 0.5f, h * 0.5f, s * 0.42f);
        // The ring and the digit are handed to Shaded as a callback, so Shaded decides when in its
        // own drawing they are painted.
        Shaded(canvas, disc, fill, s, () =>
        {
            using var ring = Stroke(rim, s * 0.05f);
            canvas.DrawCircle(w * 0.5f, h * 0.5f, s * 0.31f, ring);
            using var font = new SKFont(BoldFace(), s * 0.42f);
            using var ink = Fill(Darken(rim, 0.35f));
            string number = place.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Centres the digit by its drawn bounds instead of its advance and baseline. The
            // bounds lie above the baseline and are negative there: from -30 to 0 the middle is
            // -15, so the baseline goes 15 below the medal's centre.
            font.MeasureText(number, out SKRect bounds);
            canvas.DrawText(number, (w * 0.5f) - bounds.MidX, (h * 0.5f) - bounds.MidY, SKTextAlign.Left, font, ink);
        }, new SKRect(w * 0.25f, h * 0.18f, w * 0.5f, h * 0.38f));
    }

    private static void LoadingBar(SKCanvas canvas, float w, float h)
    {
        var rect = new SKRect(h * 0.1f, h * 0.2f, w - (h * 0.1f), h * 0.8f);
        using var path = new SKPath();
        path.AddRoundRect(rect, rect.Height / 2f, rect.Height / 2f);
        using var fill = Fill(Alpha(ArtPalette.Cream, 0.85f));
        canvas.DrawPath(path, fill);
        using var sleepers = Stroke(Alpha(ArtPalette.Sleeper, 0.6f), h * 0.08f);
        // Insets and spacing follow the height, so a longer bar gets more sleepers, not wider
        // gaps. At 4 by 0.36 units the bar is about 11.1 h long, which gives 23 of them.
        for (float x = rect.Left + (h * 0.4f); x < rect.Right - (h * 0.3f); x += h * 0.45f)
        {
            canvas.DrawLine(x, rect.Top + (h * 0.1f), x, rect.Bottom - (h * 0.1f), sleepers);
        }
        using var edge = Stroke(ArtPalette.PanelBorder, h * 0.08f);
        canvas.DrawPath(path, edge);
    }

    /// <summary>A rounded square of sky with a hill, a rail arc and an apple riding it.</summary>
    private static void AppIcon(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        var rect = new SKRect(s * 0.04f, s * 0.04f, w - (s * 0.04f), h - (s * 0.04f));
        using var tile = new SKPath();
        tile.AddRoundRect(rect, s * 0.2f, s * 0.2f);
        canvas.Save();
        // Sky, hill and rails run past the tile, and this clip cuts them to its rounded corners.
        canvas.ClipPath(tile, SKClipOperation.Intersect, true);
        ArtScenery.Sky(canvas, rect, rect.Bottom);
        Hills(canvas, w, h, h * 0.8f, h * 0.08f, HillNear, 1.1f, 0.6f);
        using (var bed = Stroke(ArtPalette.RailBed, s * 0.1f))
        {
            // An arc of a circle with radius 0.4 s around (0.5 s, 0.7 s), from 190 to 350 degrees
            // over the top, so its highest point is at 0.3 s.
            canvas.DrawArc(new SKRect(s * 0.1f, s * 0.3f, s * 0.9f, s * 1.1f), 190f, 160f, false, bed);
        }
        using (var sleepers = Stroke(ArtPalette.Sleeper, s * 0.03f))
        {
            // The dashes stand for the sleepers: 0.02 s along the track, 0.05 s apart and as wide
            // as the stroke, 0.03 s. They must use the same rectangle and angles as the bed to
            // stay on it.
            sleepers.PathEffect = SKPathEffect.CreateDash([s * 0.02f, s * 0.05f], 0f);
            canvas.DrawArc(new SKRect(s * 0.1f, s * 0.3f, s * 0.9f, s * 1.1f), 190f, 160f, false, sleepers);
        }
        // The clip ends here, so the apple and the edge are drawn free of it.
        canvas.Restore();
        // the apple, riding the top of the arc
        float cx = w * 0.5f;
        // Close to the arc's top at 0.3 s, so the apple covers the crown of the track.
        float cy = h * 0.32f;
        float r = s * 0.2f;
        using SKPath apple = Cubics(cx, cy, r, new SKPoint(0f, -0.72f),
            (new(0.5f, -1.1f), new(1.15f, -0.6f), new(0.95f, 0.15f)),
            (new(0.8f, 0.75f), new(0.35f, 1.05f), new(0f, 0.85f)),
            (new(-0.35f, 1.05f), new(-0.8f, 0.75f), new(-0.95f, 0.15f)),
            (new(-1.15f, -0.6f), new(-0.5f, -1.1f), new(0f, -0.72f)));
        Shaded(canvas, apple, ArtPalette.Apple, r * 2f, null, new SKRect(cx - (r * 0.7f), cy - (r * 0.65f), cx - (r * 0.15f), cy - (r * 0.2f)));
        using (var stemPaint = Stroke(ArtPalette.Stem, r * 0.14f))
        {
            // Drawn after the apple, so the lower end of the stem shows in front of the fruit.
            canvas.DrawLine(cx, cy - (r * 0.7f), cx + (r * 0.12f), cy - (r * 1.05f), stemPaint);
        }
        using SKPath leaf = Cubics(cx + (r * 0.45f), cy - (r * 0.95f), r * 0.35f, new SKPoint(-1f, 0f),
            (new(-0.4f, -0.9f), new(0.6f, -0.7f), new(1f, 0f)),
            (new(0.6f, 0.7f), new(-0.4f, 0.9f), new(-1f, 0f)));
        Shaded(canvas, leaf, ArtPalette.Leaf, r * 0.6f);
        using var edge = Stroke(Darken(ArtPalette.SkyTop, 0.45f), s * 0.025f);
        // Drawn last and outside the clip; within it, the outer half of this stroke would be cut
        // off.
        canvas.DrawPath(tile, edge);
    }
}
