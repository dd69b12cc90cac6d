namespace FruitRails.Game.Config;

/// <summary>Our names for the collision layers <see cref="ConstDef"/> leaves unnamed (10 and 12; nothing uses 12).</summary>
public static class GameLayers
{
    /// <summary>A bullet object on this layer is not counted as a miss when it leaves the screen.</summary>
    public const int KeptOffScreen = 10;
}
