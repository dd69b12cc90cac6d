namespace FruitRails.Game.Assets.LevelEditing;

/// <summary>Where a reference object of the level-editing scene stands: world position, angle about z, scale.</summary>
public sealed class PlacementSheet
{
    /// <summary>[x, y] or [x, y, z].</summary>
    public List<float> Position { get; set; } = [0f, 0f, 0f];

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Angle { get; set; }

    /// <summary>[x, y] or [x, y, z]; absent: 1, 1, 1.</summary>
    public List<float>? Scale { get; set; }
}
