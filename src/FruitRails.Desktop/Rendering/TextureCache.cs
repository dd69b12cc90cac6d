using System.Buffers;
using System.Runtime.CompilerServices;
using FruitRails.Engine.Rendering;
using FruitRails.Game.Assets.Art;
using Microsoft.Xna.Framework.Graphics;

namespace FruitRails.Desktop.Rendering;

/// <summary>
/// GPU textures for the engine's pixel buffers, uploaded once per buffer version with a mip chain, so sprites
/// drawn at twice the design resolution stay smooth when the window is small. After upload the CPU copy is dropped
/// wherever it can be made again; a page uploaded smaller than it is stored is read from the art cache row by row
/// and halved as it is read, so the whole page is never in memory. When a scene loads, textures that scene did not
/// draw on an earlier visit are released, so one scene's pages are not resident while another plays.
/// </summary>
internal sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private readonly Dictionary<TextureData, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, HashSet<TextureData>> _drawnByScene = new(StringComparer.Ordinal);
    private HashSet<TextureData> _drawnHere = new(ReferenceEqualityComparer.Instance);
    private Texture2D? _white;
    private TextureData? _lastData;
    private Texture2D? _lastTexture;
    private int _lastVersion;

    /// <summary>Sprites scaled up a little (pops, bounces, the motion icon's rock) still get about a texel per pixel.</summary>
    private const float ScaleHeadroom = 1.25f;

    /// <summary>A page this large leaves a buffer worth collecting at once once it is on the GPU.</summary>
    private const long LargeUpload = 4L << 20;

    public int Count => _textures.Count;

    /// <summary>
    /// Screen pixels per world unit of the window (0: unknown). A texture that says how finely its sprites are drawn
    /// is uploaded from the mip level that still has about a texel per screen pixel, and again from a finer one
    /// when the window grows.
    /// </summary>
    public float ScreenPixelsPerUnit { get; set; }

    /// <summary>Bytes of pixels uploaded since the cache was made (a measure of the buffers that became garbage).</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>
    /// Whether a large upload is followed by a full, non-compacting collection (a few ms with the game's small
    /// heap), so the pages uploaded in one frame take turns in memory instead of all being there at once.
    /// </summary>
    public bool CollectAfterLargeUploads { get; set; }

    /// <summary>Keys of the textures uploaded now.</summary>
    public IEnumerable<string> Keys => _textures.Keys.Select(d => d.Key);

    /// <summary>Bytes the uploaded textures hold on the GPU side (RGBA with their mip chains).</summary>
    public long Bytes => _textures.Values.Sum(e => e.Bytes);

    /// <summary>
    /// A scene was loaded: keeps the textures it drew on an earlier visit and releases the others (GPU texture and
    /// any CPU copy); what it draws from now on is remembered for its next visit.
    /// </summary>
    public void SceneLoaded(string scene)
    {
        if (!_drawnByScene.TryGetValue(scene, out HashSet<TextureData>? drawn))
        {
            drawn = new HashSet<TextureData>(ReferenceEqualityComparer.Instance);
            _drawnByScene[scene] = drawn;
        }
        foreach (TextureData data in _textures.Keys.Where(d => !drawn.Contains(d)).ToList())
        {
            _textures.Remove(data, out Entry entry);
            entry.Texture.Dispose();
            data.ReleasePixels();
        }
        _drawnHere = drawn;
        _lastData = null;
        _lastTexture = null;
    }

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
        if (data.IsBlank)
        {
            return White;
        }
        _drawnHere.Add(data);
        int skip = LevelsToSkip(data);
        if (_textures.TryGetValue(data, out Entry entry) && entry.Version == data.Version && entry.Skipped <= skip)
        {
            return entry.Texture;
        }
        entry.Texture?.Dispose();
        Texture2D texture = Upload(data, skip, out bool fromRows);
        _textures[data] = new Entry(texture, data.Version, MipChainBytes(texture.Width, texture.Height, texture.LevelCount), skip);
        // the GPU holds it now; a loader can make the pixels again should the texture be released
        long bytes = (long)data.Width * data.Height * 4;
        UploadedBytes += bytes;
        if (data.ReleasePixels() && !fromRows && bytes >= LargeUpload && CollectAfterLargeUploads)
        {
            // the next page read or painted in this frame reuses this one's buffer instead of adding its own
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        }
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

    /// <summary>How many of the finest mip levels the window would not use.</summary>
    private int LevelsToSkip(TextureData data)
    {
        if (data.PixelsPerUnit <= 0f || ScreenPixelsPerUnit <= 0f)
        {
            return 0;
        }
        int skip = 0;
        float ppu = data.PixelsPerUnit;
        while (ppu / 2f >= ScreenPixelsPerUnit * ScaleHeadroom && data.Width >> (skip + 1) >= 1 && data.Height >> (skip + 1) >= 1)
        {
            ppu /= 2f;
            skip++;
        }
        return skip;
    }

    /// <summary>Uploads <paramref name="data"/> from its mip level <paramref name="skip"/> down (UVs stay the data's).</summary>
    private Texture2D Upload(TextureData data, int skip, out bool fromRows)
    {
        int w = data.Width;
        int h = data.Height;
        bool mips = w > 1 && h > 1;
        // every smaller level is made in one scratch buffer, each from the one before it
        byte[]? scratch = mips || skip > 0 ? ArrayPool<byte>.Shared.Rent(Math.Max(1, w / 2) * Math.Max(1, h / 2) * 4) : null;
        try
        {
            byte[] level;
            fromRows = skip > 0 && ReadSmaller(data, skip, scratch!, out w, out h);
            if (fromRows)
            {
                level = scratch!;
            }
            else
            {
                level = data.Pixels ?? throw new InvalidOperationException($"{data} has no pixels to upload.");
                (w, h) = (data.Width, data.Height);
                for (int i = 0; i < skip; i++)
                {
                    (w, h) = Halve(level, w, h, scratch!);
                    level = scratch!;
                }
            }
            var texture = new Texture2D(device, w, h, mips, SurfaceFormat.Color);
            texture.SetData(0, null, level, 0, w * h * 4);
            for (int i = 1; i < texture.LevelCount; i++)
            {
                (w, h) = Halve(level, w, h, scratch!);
                level = scratch!;
                texture.SetData(i, null, level, 0, w * h * 4);
            }
            return texture;
        }
        finally
        {
            if (scratch is not null)
            {
                ArrayPool<byte>.Shared.Return(scratch);
            }
        }
    }

    /// <summary>
    /// Mip level <paramref name="skip"/> of an art page made while its cache file is read row by row, so the whole
    /// page never needs to be in memory; false (nothing written that counts) where the rows are not to be had.
    /// </summary>
    private static bool ReadSmaller(TextureData data, int skip, byte[] into, out int width, out int height)
    {
        (width, height) = (0, 0);
        using PngRows? rows = ArtPageRows.Open(data);
        if (rows is null)
        {
            return false;
        }
        var halving = new RowHalving(rows.Width, rows.Height, skip, into);
        byte[] row = ArrayPool<byte>.Shared.Rent(rows.Width * 4);
        try
        {
            for (int y = 0; y < rows.Height; y++)
            {
                if (!rows.Read(row))
                {
                    // a damaged file: the whole page is read (and mended) the usual way
                    return false;
                }
                halving.Push(row);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(row);
        }
        (width, height) = (halving.Width, halving.Height);
        return true;
    }

    /// <summary>
    /// A 2×2 box filter into <paramref name="dst"/> (which may be <paramref name="src"/>: each output pixel lies
    /// before the inputs still to be read); averaging premultiplied colour is exact, so edges stay clean.
    /// </summary>
    internal static (int Width, int Height) Halve(byte[] src, int w, int h, byte[] dst)
    {
        int nw = Math.Max(1, w / 2);
        int nh = Math.Max(1, h / 2);
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(y * 2, h - 1);
            int y1 = Math.Min((y * 2) + 1, h - 1);
            HalveRow(src.AsSpan(y0 * w * 4, w * 4), src.AsSpan(y1 * w * 4, w * 4), w, dst.AsSpan(y * nw * 4, nw * 4));
        }
        return (nw, nh);
    }

    /// <summary>One output row of <see cref="Halve"/> from the two rows above it, <paramref name="w"/> pixels wide.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void HalveRow(ReadOnlySpan<byte> top, ReadOnlySpan<byte> bottom, int w, Span<byte> dst)
    {
        int nw = Math.Max(1, w / 2);
        for (int x = 0; x < nw; x++)
        {
            int x0 = Math.Min(x * 2, w - 1) * 4;
            int x1 = Math.Min((x * 2) + 1, w - 1) * 4;
            int o = x * 4;
            for (int k = 0; k < 4; k++)
            {
                dst[o + k] = (byte)((top[x0 + k] + top[x1 + k] + bottom[x0 + k] + bottom[x1 + k] + 2) >> 2);
            }
        }
    }

    private Texture2D MakeWhite()
    {
        var t = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        t.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        return t;
    }

    private static long MipChainBytes(int w, int h, int levels)
    {
        long bytes = 0;
        for (int i = 0; i < levels; i++)
        {
            bytes += (long)Math.Max(1, w >> i) * Math.Max(1, h >> i) * 4;
        }
        return bytes;
    }

    private readonly record struct Entry(Texture2D Texture, int Version, long Bytes, int Skipped);
}
