using System.Numerics;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// How to make one sprite: its name (registered as "Sprites/NAME"), its size in world units, where its pivot is
/// (0..1, y up) and the drawing. Pixels = world size × <see cref="PixelsPerUnit"/> (twice the design resolution
/// unless a large, soft picture asks for less).
/// </summary>
public sealed record ArtRecipe(string Name, Vector2 WorldSize, ArtDraw Draw, Vector2 Pivot, float PixelsPerUnit = ArtRecipe.DefaultPixelsPerUnit)
{
    public const float DefaultPixelsPerUnit = 200f;

    public ArtRecipe(string name, float worldWidth, float worldHeight, ArtDraw draw)
        : this(name, new Vector2(worldWidth, worldHeight), draw, new Vector2(0.5f, 0.5f))
    {
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(WorldSize.X * PixelsPerUnit));

    public int PixelHeight => Math.Max(1, (int)MathF.Round(WorldSize.Y * PixelsPerUnit));

    /// <summary>
    /// Sprites of one group share atlas pages, so what is drawn together switches texture rarely: the folder part
    /// of the name ("UI/…" → "UI"), or the play group for plain names.
    /// </summary>
    public string AtlasGroup => Name.Contains('/', StringComparison.Ordinal) ? Name[..Name.IndexOf('/', StringComparison.Ordinal)] : string.Empty;

    /// <summary>What the cache key depends on besides the kit version.</summary>
    internal string Signature => FormattableString.Invariant($"{Name}:{PixelWidth}x{PixelHeight}:{Pivot.X},{Pivot.Y}:{PixelsPerUnit}");
}
