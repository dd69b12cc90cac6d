using System.Globalization;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Game.Assets.Art;
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.LevelEditing;

/// <summary>
/// The rails' pictures: one piece of rail bed (ballast, a sleeper, two running rails) that the bed of every rail
/// template repeats along its curve, and the tunnel mouths the levels show at a rail's start, registered under
/// every rail-image name the level-editing scheme allows ("_IMG_CS_{g}_", "_IMG_CS_{g}_{v}_", "bgrail_{n}"): stone
/// tunnels for the rails of levels 1-40, brick tunnels for odd n and steel junction hubs for even n.
/// </summary>
public static class RailArt
{
    /// <summary>Sprite of one bed piece, long axis along the rail.</summary>
    public const string BedPiece = "rail_bed_piece";

    /// <summary>Length of a bed piece along the rail and its width across, in world units.</summary>
    public const float PieceLength = 0.46f;
    public const float PieceWidth = 0.66f;

    /// <summary>Distance between neighbouring pieces: they overlap, so a curve shows no gaps.</summary>
    public const float PieceSpacing = 0.32f;

    public const string StonePortal = "rail_portal_stone";
    public const string BrickPortal = "rail_portal_brick";

    /// <summary>A steel hub where a rail takes over the fruits of another.</summary>
    public const string Junction = "rail_junction";

    /// <summary>The wooden buffer across the track at the end of an open rail.</summary>
    public const string Bumper = "rail_bumper";

    /// <summary>The rail-image names registered: families 1 to 3 with variants 1 to 16, and bgrail_1 to bgrail_9.</summary>
    public static IEnumerable<string> ImageNames()
    {
        for (int g = 1; g <= 3; g++)
        {
            yield return ValueName("_IMG_CS_{0}_", g);
            for (int v = 1; v <= 16; v++)
            {
                yield return ValueName("_IMG_CS_{0}_{1}_", g, v);
            }
        }
        for (int n = 1; n <= 9; n++)
        {
            yield return ValueName("bgrail_{0}", n);
        }
    }

    private static readonly SharedArtSet s_art = new(CreateKit);

    public static ArtKit CreateKit()
    {
        var kit = new ArtKit();
        kit.Add(BedPiece, PieceLength, PieceWidth, Bed);
        kit.Add(StonePortal, 0.84f, 0.84f, (c, w, h) => Portal(c, w, h, ArtPalette.Stone));
        kit.Add(BrickPortal, 0.84f, 0.84f, (c, w, h) => Portal(c, w, h, SKColor.Parse("#C8553D")));
        kit.Add(Junction, 0.8f, 0.8f, Hub);
        kit.Add(Bumper, 0.26f, 0.8f, BumperBeam);
        return kit;
    }

    /// <summary>Builds once per process (cached in the data folder) and registers the pictures in this runtime.</summary>
    public static ArtSet Load(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArtSet set = s_art.Load(runtime);
        // the rail images are the tunnels and hubs under every name a level may give them
        foreach (string name in ImageNames())
        {
            Sprite picture = set[!name.StartsWith("bgrail_", StringComparison.Ordinal) ? StonePortal
                : int.Parse(name.AsSpan("bgrail_".Length), CultureInfo.InvariantCulture) % 2 == 1 ? BrickPortal : Junction];
            runtime.Resources.RegisterSprite(ArtSet.PathPrefix + name, picture);
        }
        return set;
    }

    private static string ValueName(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    // width runs along the rail, height across it; the ends stay open so overlapping pieces join seamlessly
    private static void Bed(SKCanvas canvas, float w, float h)
    {
        float unit = h / PieceWidth;
        float ballast = h * 0.86f;
        float top = (h - ballast) / 2f;
        using (var bed = Fill(ArtPalette.RailBed))
        {
            bed.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, top + ballast),
                [Lighten(ArtPalette.RailBed, 0.18f), ArtPalette.RailBed, Darken(ArtPalette.RailBed, 0.12f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, top, w, ballast, bed);
        }
        using (var edge = Fill(Darken(ArtPalette.RailBed, 0.45f)))
        {
            canvas.DrawRect(0, top, w, unit * 0.035f, edge);
            canvas.DrawRect(0, top + ballast - (unit * 0.035f), w, unit * 0.035f, edge);
        }
        float sleeper = unit * 0.13f;
        var tie = new SKRect((w - sleeper) / 2f, top + (unit * 0.03f), (w + sleeper) / 2f, top + ballast - (unit * 0.03f));
        using (var wood = Fill(ArtPalette.Sleeper))
        {
            canvas.DrawRoundRect(tie, sleeper * 0.25f, sleeper * 0.25f, wood);
        }
        using (var grain = Stroke(Darken(ArtPalette.Sleeper, 0.3f), unit * 0.012f))
        {
            canvas.DrawLine(tie.MidX, tie.Top + (unit * 0.04f), tie.MidX, tie.Bottom - (unit * 0.04f), grain);
        }
        foreach (float across in (float[])[-0.19f, 0.19f])
        {
            float y = (h / 2f) + (across * unit);
            using var shade = Fill(Darken(ArtPalette.RailHighlight, 0.5f));
            canvas.DrawRect(0, y - (unit * 0.02f), w, unit * 0.06f, shade);
            using var steel = Fill(ArtPalette.RailHighlight);
            canvas.DrawRect(0, y - (unit * 0.035f), w, unit * 0.045f, steel);
        }
    }

    private static void Hub(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        SKColor steel = SKColor.Parse("#7D8B99");
        using var plate = new SKPath();
        plate.AddCircle(w / 2f, h / 2f, s * 0.4f);
        Shaded(canvas, plate, steel, s, () =>
        {
            using var groove = Stroke(Darken(steel, 0.3f), s * 0.03f);
            canvas.DrawCircle(w / 2f, h / 2f, s * 0.27f, groove);
        }, new SKRect(w * 0.25f, h * 0.2f, w * 0.5f, h * 0.38f));
        using var bolt = Fill(Darken(steel, 0.45f));
        for (int i = 0; i < 4; i++)
        {
            float a = (MathF.PI / 4f) + (MathF.PI / 2f * i);
            canvas.DrawCircle((w / 2f) + (MathF.Cos(a) * s * 0.33f), (h / 2f) + (MathF.Sin(a) * s * 0.33f), s * 0.035f, bolt);
        }
    }

    // across the track: the long side spans the rails
    private static void BumperBeam(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using var beam = new SKPath();
        beam.AddRoundRect(new SKRect(w * 0.12f, h * 0.04f, w * 0.88f, h * 0.96f), s * 0.25f, s * 0.25f);
        Shaded(canvas, beam, ArtPalette.Ribbon, s, () =>
        {
            using var stripe = Stroke(Alpha(SKColors.White, 0.85f), w * 0.22f);
            for (float y = h * 0.12f; y < h; y += h * 0.26f)
            {
                canvas.DrawLine(0f, y, w, y + (h * 0.12f), stripe);
            }
        });
    }

    private static void Portal(SKCanvas canvas, float w, float h, SKColor ring)
    {
        float s = MathF.Min(w, h);
        using var outer = new SKPath();
        outer.AddCircle(w / 2f, h / 2f, s * 0.44f);
        Shaded(canvas, outer, ring, s, () =>
        {
            using var crack = Stroke(Darken(ring, 0.35f), s * 0.02f);
            for (int i = 0; i < 8; i++)
            {
                float a = MathF.PI * 2f * i / 8f;
                canvas.DrawLine((w / 2f) + (MathF.Cos(a) * s * 0.3f), (h / 2f) + (MathF.Sin(a) * s * 0.3f),
                    (w / 2f) + (MathF.Cos(a) * s * 0.44f), (h / 2f) + (MathF.Sin(a) * s * 0.44f), crack);
            }
        });
        using var hole = Fill(SKColor.Parse("#2A1C12"));
        hole.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h * 0.56f), s * 0.3f,
            [SKColor.Parse("#120B06"), SKColor.Parse("#3A2818")], [0.3f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawCircle(w / 2f, h / 2f, s * 0.29f, hole);
        using var lip = Stroke(Alpha(SKColors.White, 0.35f), s * 0.025f);
        canvas.DrawArc(new SKRect((w / 2f) - (s * 0.3f), (h / 2f) - (s * 0.3f), (w / 2f) + (s * 0.3f), (h / 2f) + (s * 0.3f)), 200f, 110f, false, lip);
    }
}
