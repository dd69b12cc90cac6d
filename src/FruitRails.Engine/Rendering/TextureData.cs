namespace FruitRails.Engine.Rendering;

/// <summary>
/// An image the front end uploads once per <see cref="Version"/>: premultiplied RGBA bytes, rows top to bottom.
/// Sprites point into it (an atlas holds many). With no pixels it draws as plain white.
/// </summary>
public sealed class TextureData
{
    public TextureData(string key, int width, int height, byte[]? pixels)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels is not null && pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}×{height} RGBA, got {pixels.Length}.", nameof(pixels));
        }
        Key = key;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>One white pixel: solid quads, untextured particles, stand-in sprites in headless tests.</summary>
    public static TextureData White { get; } = new("white", 1, 1, [255, 255, 255, 255]);

    /// <summary>Unique name; the front end caches its GPU texture under it.</summary>
    public string Key { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Premultiplied RGBA, 4 bytes per pixel; null = white.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Bumps when the pixels change, so the front end uploads again.</summary>
    public int Version { get; private set; }

    public void SetPixels(byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != Width * Height * 4)
        {
            throw new ArgumentException($"Expected {Width * Height * 4} bytes, got {pixels.Length}.", nameof(pixels));
        }
        Pixels = pixels;
        Version++;
    }

    public override string ToString() => $"{Key} {Width}×{Height}";
}
