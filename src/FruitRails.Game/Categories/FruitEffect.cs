namespace FruitRails.Game.Categories;

/// <summary>What a bullet hit on a fruit of a category does.</summary>
public enum FruitEffect
{
    /// <summary>Not a known category: the chain breaks and nothing scores.</summary>
    Unknown,
    /// <summary>Chain + 1; scores its base score times the chain.</summary>
    Score,
    Bomb,
    SlowDown,
    SpeedUp,
    HideAndShow,
    /// <summary>Never reported as hit: it stops bullets and plays the hit-stone sound.</summary>
    Stone,
    /// <summary>Releases the fruit inside it; the chain breaks.</summary>
    JellyShell,
    /// <summary>Breaks itself and up to two fruits either side of it on its rail.</summary>
    Tool,
}
