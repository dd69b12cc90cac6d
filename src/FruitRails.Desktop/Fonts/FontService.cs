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

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;

    private FontService(FontSystem regular, FontSystem bold, IReadOnlyList<string> files)
    {
        _regular = regular;
        _bold = bold;
        Files = files;
    }

    /// <summary>The font files in use (for the log).</summary>
    public IReadOnlyList<string> Files { get; }

    public static FontService Load(EngineLog log)
    {
        var files = new List<string>();
        FontSystem bold = Build(log, files,
            FontLocator.Match("Noto Sans:bold", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
            FontLocator.Match("Noto Sans CJK SC:bold", "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"));
        FontSystem regular = Build(log, files,
            FontLocator.Match("Noto Sans", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"),
            FontLocator.Match("Noto Sans CJK SC", "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"));
        return new FontService(regular, bold, files);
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
        return Font(bold, ReferencePx).MeasureString(text).X * (fontSize / ReferencePx);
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

    private static FontSystem Build(EngineLog log, List<string> files, params FontLocator.FontFile?[] faces)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = 2048,
            TextureHeight = 2048,
            PremultiplyAlpha = true,
        });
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
        if (added == 0)
        {
            throw new InvalidOperationException("No usable font found (install fonts-noto-core and fonts-noto-cjk).");
        }
        return system;
    }
}
