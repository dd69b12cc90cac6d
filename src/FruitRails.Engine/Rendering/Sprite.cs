using System.Numerics;

namespace FruitRails.Engine.Rendering;

/// <summary>
/// A picture: a rectangle of a texture (usually an atlas), where its pivot is, and how many of its pixels make one
/// world unit (100 at design resolution; the art kit draws at 200 so sprites stay crisp on large windows).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, TextureData texture, PixelRect rect, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} lies outside {texture}.");
        }
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite of the whole texture.</summary>
    public Sprite(string name, TextureData texture, Vector2? pivot = null, float pixelsPerUnit = 100f)
        : this(name, texture, new PixelRect(0, 0, texture?.Width ?? 1, texture?.Height ?? 1), pivot, pixelsPerUnit)
    {
    }

    /// <summary>A plain white sprite of a given world size (tinted by its renderer's colour).</summary>
    public static Sprite Solid(string name, Vector2 worldSize) =>
        new(name, TextureData.White, new PixelRect(0, 0, 1, 1), null, 1f)
        {
            _solidSize = worldSize,
        };

    private Vector2? _solidSize;

    public string Name { get; }

    public TextureData Texture { get; }

    public string TextureKey => Texture.Key;

    public PixelRect Rect { get; }

    /// <summary>Normalised pivot: (0, 0) is the bottom-left corner, (0.5, 0.5) the centre; y up like the world.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector2 PixelSize => new(Rect.Width, Rect.Height);

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => _solidSize ?? (PixelSize / PixelsPerUnit);

    /// <summary>Bottom-left corner of the quad in local units (relative to the pivot).</summary>
    public Vector2 LocalMin => -Pivot * WorldSize;

    /// <summary>Top-right corner of the quad in local units.</summary>
    public Vector2 LocalMax => (Vector2.One - Pivot) * WorldSize;

    public override string ToString() => $"{Name} ({TextureKey} {Rect})";
}
