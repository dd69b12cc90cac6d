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
            FontLocator.Match("Noto Sans CJK SC:bold", "/usr/share/opentype/noto/NotoSansCJK-Bold.ttc"));
        FontSystem regular = Build(log, files,
            FontLocator.Match("Noto Sans", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"),
            FontLocator.Match("Noto Sans CJK SC", "/usr/share/opentype/noto/NotoSansCJK-Regular.ttc"));
        return new FontService(regular, bold, files);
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
    /// Draws one line of text whose top-left corner is <paramref name="topLeft"/> in the local space of
    /// <paramref name="localToWorld"/>; <paramref name="pixelsPerUnit"/> (the screen's, times the object's scale)
    /// picks the raster size so glyphs stay sharp.
    /// </summary>
    public void Draw(QuadBatch batch, string text, in Matrix4x4 localToWorld, Vector2 topLeft, float fontSize, bool bold,
        XnaColor color, float outlineWidth, XnaColor outlineColor, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return;
        }
        float px = Math.Clamp(MathF.Round(fontSize * pixelsPerUnit), 6f, 160f);
        // metrics come from the reference size; draw so the line is as wide as it was measured
        float k = fontSize / px;
        DynamicSpriteFont font = Font(bold, px);
        var glyphToLocal = Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(topLeft);
        var world = new Matrix3x2(localToWorld.M11, localToWorld.M12, localToWorld.M21, localToWorld.M22, localToWorld.M41, localToWorld.M42);
        batch.GlyphTransform = glyphToLocal * world;
        if (outlineWidth > 0f && outlineColor.A > 0)
        {
            int amount = Math.Clamp((int)MathF.Round(outlineWidth / k), 1, 12);
            font.DrawText(batch, text, new XnaVector2(-amount, -amount), outlineColor, 0f, XnaVector2.Zero, null, 0f, 0f, 0f,
                TextStyle.None, FontSystemEffect.Stroked, amount);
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
            KernelWidth = 2,
            KernelHeight = 2,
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
