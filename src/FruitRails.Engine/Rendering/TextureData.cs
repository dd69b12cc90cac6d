namespace FruitRails.Engine.Rendering;

/// <summary>
/// An image the front end uploads once per <see cref="Version"/>: premultiplied RGBA bytes, rows top to bottom.
/// Sprites point into it (an atlas holds many). With no pixels it draws as plain white. One made with a loader reads
/// its pixels when they are first asked for and may drop them again (<see cref="ReleasePixels"/>): the front end
/// keeps no CPU copy of what it has uploaded.
/// </summary>
public sealed class TextureData
{
    private readonly Lock _lock = new();
    private Func<byte[]>? _load;
    private byte[]? _pixels;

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
        _pixels = pixels;
    }

    /// <summary>A texture whose pixels <paramref name="load"/> makes (paints or reads) whenever they are needed.</summary>
    public static TextureData Loaded(string key, int width, int height, Func<byte[]> load, float pixelsPerUnit = 0f)
    {
        ArgumentNullException.ThrowIfNull(load);
        return new TextureData(key, width, height, null) { _load = load, PixelsPerUnit = pixelsPerUnit };
    }

    /// <summary>One white pixel: solid quads, untextured particles, stand-in sprites in headless tests.</summary>
    public static TextureData White { get; } = new("white", 1, 1, [255, 255, 255, 255]);

    /// <summary>Unique name; the front end caches its GPU texture under it.</summary>
    public string Key { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Premultiplied RGBA, 4 bytes per pixel (loaded now if a loader makes them); null = white.</summary>
    public byte[]? Pixels
    {
        get
        {
            lock (_lock)
            {
                if (_pixels is null && _load is not null)
                {
                    byte[] loaded = _load();
                    if (loaded.Length != Width * Height * 4)
                    {
                        throw new InvalidOperationException($"{this}: the loader made {loaded.Length} bytes, not {Width * Height * 4}.");
                    }
                    _pixels = loaded;
                }
                return _pixels;
            }
        }
    }

    /// <summary>Draws as plain white: no pixels and nothing to load them from.</summary>
    public bool IsBlank => _pixels is null && _load is null;

    /// <summary>Whether the pixels are in memory now (not dropped, or not yet loaded).</summary>
    public bool PixelsLoaded => _pixels is not null;

    /// <summary>Drops the pixels when the loader can make them again; answers whether it did.</summary>
    public bool ReleasePixels()
    {
        lock (_lock)
        {
            if (_load is null)
            {
                return false;
            }
            _pixels = null;
            return true;
        }
    }

    /// <summary>
    /// The finest pixels per world unit any sprite on it is drawn at (0: not known). A front end may then upload a
    /// smaller copy when the window shows fewer pixels per unit.
    /// </summary>
    public float PixelsPerUnit { get; private init; }

    /// <summary>Bumps when the pixels change, so the front end uploads again.</summary>
    public int Version { get; private set; }

    public void SetPixels(byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != Width * Height * 4)
        {
            throw new ArgumentException($"Expected {Width * Height * 4} bytes, got {pixels.Length}.", nameof(pixels));
        }
        lock (_lock)
        {
            // pixels set by hand are the truth from now on: nothing to read them again from
            _load = null;
            _pixels = pixels;
            Version++;
        }
    }

    public override string ToString() => $"{Key} {Width}×{Height}";
}
