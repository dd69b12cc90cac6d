using FruitRails.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace FruitRails.Desktop.Rendering;

/// <summary>
/// GPU textures for the engine's pixel buffers, uploaded once per buffer version with a mip chain, so sprites
/// drawn at twice the design resolution stay smooth when the window is small.
/// </summary>
internal sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private readonly Dictionary<TextureData, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private Texture2D? _white;
    private TextureData? _lastData;
    private Texture2D? _lastTexture;
    private int _lastVersion;

    public int Count => _textures.Count;

    /// <summary>One white pixel (solid quads, untextured particles).</summary>
    public Texture2D White => _white ??= MakeWhite();

    public Texture2D Get(TextureData data)
    {
        // consecutive sprites mostly share an atlas page
        if (ReferenceEquals(data, _lastData) && _lastVersion == data.Version)
        {
            return _lastTexture!;
        }
        _lastData = data;
        _lastVersion = data.Version;
        _lastTexture = Lookup(data);
        return _lastTexture;
    }

    private Texture2D Lookup(TextureData data)
    {
        if (data.Pixels is null)
        {
            return White;
        }
        if (_textures.TryGetValue(data, out Entry entry) && entry.Version == data.Version)
        {
            return entry.Texture;
        }
        entry.Texture?.Dispose();
        Texture2D texture = Upload(data);
        _textures[data] = new Entry(texture, data.Version);
        return texture;
    }

    public void Dispose()
    {
        foreach (Entry e in _textures.Values)
        {
            e.Texture.Dispose();
        }
        _textures.Clear();
        _white?.Dispose();
    }

    private Texture2D Upload(TextureData data)
    {
        bool mips = data.Width > 1 && data.Height > 1;
        var texture = new Texture2D(device, data.Width, data.Height, mips, SurfaceFormat.Color);
        byte[] level = data.Pixels!;
        int w = data.Width;
        int h = data.Height;
        texture.SetData(0, null, level, 0, level.Length);
        for (int i = 1; i < texture.LevelCount; i++)
        {
            (level, w, h) = Halve(level, w, h);
            texture.SetData(i, null, level, 0, level.Length);
        }
        return texture;
    }

    /// <summary>A 2×2 box filter; averaging premultiplied colour is exact, so edges stay clean.</summary>
    internal static (byte[] Pixels, int Width, int Height) Halve(byte[] src, int w, int h)
    {
        int nw = Math.Max(1, w / 2);
        int nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(y * 2, h - 1);
            int y1 = Math.Min((y * 2) + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1);
                int x1 = Math.Min((x * 2) + 1, w - 1);
                int a = ((y0 * w) + x0) * 4;
                int b = ((y0 * w) + x1) * 4;
                int c = ((y1 * w) + x0) * 4;
                int d = ((y1 * w) + x1) * 4;
                int o = ((y * nw) + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
                }
            }
        }
        return (dst, nw, nh);
    }

    private Texture2D MakeWhite()
    {
        var t = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        t.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        return t;
    }

    private readonly record struct Entry(Texture2D Texture, int Version);
}
