using System.Numerics;
using FontStashSharp;
using FruitRails.Desktop.Rendering;
using FruitRails.Engine.Logging;
using FruitRails.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace FruitRails.Desktop.Fonts;

/// <summary>
/// The game's fonts: a Latin face (Noto Sans) with a Simplified Chinese face cut from the Noto CJK collection
/// behind it, regular and bold, found through fontconfig. Measures for the engine's text layout and draws the
/// laid-out spans through the quad batch.
/// </summary>
internal sealed class FontService : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size metrics are taken at; widths scale linearly from it.</summary>
    private const float ReferencePx = 64f;

    /// <summary>Index of the Simplified Chinese face in the Noto CJK collections.</summary>
    private const int SimplifiedChineseFace = 2;

    /// <summary>Code points from here on (CJK radicals, kana, ideographs, Hangul…) need the CJK faces.</summary>
    private const char FirstCjk = '\u2E80';

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly EngineLog _log;
    private readonly List<string> _files;
    private (FontLocator.FontFile? Bold, FontLocator.FontFile? Regular)? _cjk;

    private FontService(FontSystem regular, FontSystem bold, List<string> files, EngineLog log, (FontLocator.FontFile?, FontLocator.FontFile?) cjk)
    {
        _regular = regular;
        _bold = bold;
        _files = files;
        _log = log;
        _cjk = cjk;
    }

    /// <summary>The font files in use (for the log).</summary>
    public IReadOnlyList<string> Files => _files;

    /// <summary>
    /// The Latin faces now; the CJK faces (about 17 MB each once cut from their collections) join behind them with
    /// the first text that has a CJK character, so an English session never holds them.
    /// </summary>
    public static FontService Load(EngineLog log)
    {
        var files = new List<string>();
        FontLocator.FontFile? cjkBold = FontLocator.Match("Noto Sans CJK SC:bold", "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc");
        FontLocator.FontFile? cjkRegular = FontLocator.Match("Noto Sans CJK SC", "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc");
        FontSystem bold = Build(log, files, FontLocator.Match("Noto Sans:bold", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"), cjkBold);
        FontSystem regular = Build(log, files, FontLocator.Match("Noto Sans", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"), cjkRegular);
        return new FontService(regular, bold, files, log, (cjkBold, cjkRegular));
    }

    /// <summary>Adds the CJK faces the first time a text needs them.</summary>
    private void Cover(string text)
    {
        if (_cjk is not { } cjk || !text.AsSpan().ContainsAnyInRange(FirstCjk, char.MaxValue))
        {
            return;
        }
        _cjk = null;
        AddFaces(_bold, _log, _files, cjk.Bold);
        AddFaces(_regular, _log, _files, cjk.Regular);
    }

    /// <summary>Glyph atlas textures so far and their bytes (RGBA, no mip chain).</summary>
    public (int Count, long Bytes) Atlases
    {
        get
        {
            IEnumerable<FontAtlas> all = _regular.Atlases.Concat(_bold.Atlases);
            return (all.Count(), all.Sum(a => (long)a.Width * a.Height * 4));
        }
    }

    public DynamicSpriteFont Font(bool bold, float pixelSize) => (bold ? _bold : _regular).GetFont(pixelSize);

    public float MeasureWidth(string text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0f;
        }
        Cover(text);
        return Font(bold, ReferencePx).MeasureString(text).X * (fontSize / ReferencePx);
    }

    /// <summary>
    /// How tall text drawn at <paramref name="pixelSize"/> stands on screen, from the rendered glyphs: the top of a
    /// capital to the bottom of a descender ("Hp"), in pixels.
    /// </summary>
    public float InkHeight(float pixelSize, bool bold)
    {
        List<Glyph> glyphs = Font(bold, pixelSize).GetGlyphs("Hp", XnaVector2.Zero);
        return glyphs.Max(g => g.Bounds.Bottom) - glyphs.Min(g => g.Bounds.Top);
    }

    public float LineHeight(float fontSize) => Font(true, ReferencePx).LineHeight * (fontSize / ReferencePx);

    /// <summary>
    /// Draws one line of text at <paramref name="pixelSize"/>; <paramref name="glyphToWorld"/> carries glyph
    /// pixels (y down, origin at the line's top-left) to the world. The outline is the text drawn round itself in
    /// <paramref name="outlineColor"/>, <paramref name="outlinePixels"/> away, under the fill.
    /// </summary>
    public void Draw(QuadBatch batch, string text, in Matrix3x2 glyphToWorld, float pixelSize, bool bold,
        XnaColor color, float outlinePixels, XnaColor outlineColor)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Cover(text);
        DynamicSpriteFont font = Font(bold, pixelSize);
        batch.GlyphTransform = glyphToWorld;
        if (outlinePixels > 0f && outlineColor.A > 0)
        {
            int directions = outlinePixels > 2f ? 16 : 8;
            for (int i = 0; i < directions; i++)
            {
                float a = i * (MathF.PI * 2f / directions);
                var offset = new XnaVector2(MathF.Cos(a) * outlinePixels, MathF.Sin(a) * outlinePixels);
                font.DrawText(batch, text, offset, outlineColor, 0f, XnaVector2.Zero, null, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.None, 0);
            }
        }
        font.DrawText(batch, text, XnaVector2.Zero, color, 0f, XnaVector2.Zero, null, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.None, 0);
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    /// <summary>A font system of the Latin face, or of the CJK one at once when there is no Latin face.</summary>
    private static FontSystem Build(EngineLog log, List<string> files, FontLocator.FontFile? latin, FontLocator.FontFile? cjk)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            // a 1024 page holds every glyph a window up to 1080p shows; larger ones open another page when needed
            TextureWidth = 1024,
            TextureHeight = 1024,
            PremultiplyAlpha = true,
        });
        if (AddFaces(system, log, files, latin) == 0 && AddFaces(system, log, files, cjk) == 0)
        {
            throw new InvalidOperationException("No usable font found (install fonts-noto-core and fonts-noto-cjk).");
        }
        return system;
    }

    /// <summary>Adds each face found (a face of a collection cut out first); answers how many were added.</summary>
    private static int AddFaces(FontSystem system, EngineLog log, List<string> files, params FontLocator.FontFile?[] faces)
    {
        int added = 0;
        foreach (FontLocator.FontFile? face in faces)
        {
            if (face is not { } f)
            {
                continue;
            }
            try
            {
                byte[] data = File.ReadAllBytes(f.Path);
                if (TrueTypeCollection.IsCollection(data))
                {
                    int index = f.FaceIndex > 0 ? f.FaceIndex : SimplifiedChineseFace;
                    data = TrueTypeCollection.ExtractFace(data, Math.Min(index, TrueTypeCollection.FaceCount(data) - 1));
                }
                system.AddFont(data);
                files.Add($"{f.Path}#{f.FaceIndex}");
                added++;
            }
            catch (Exception ex) when (ex is IOException or ArgumentException or InvalidOperationException or UnauthorizedAccessException)
            {
                log.Warning($"Font {f.Path} not usable: {ex.Message}");
            }
        }
        return added;
    }
}
