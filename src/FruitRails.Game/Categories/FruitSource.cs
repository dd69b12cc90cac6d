namespace FruitRails.Game.Categories;

/// <summary>Where rails draw a category at random (a weapon layout digit places the others).</summary>
[Flags]
public enum FruitSource
{
    /// <summary>Only a weapon layout digit (or a fixed fruit) places it.</summary>
    Weapon = 0,
    /// <summary>A plain slot of a rail's weapon layout.</summary>
    Slot = 1,
    /// <summary>The fruit inside a jelly.</summary>
    Filling = 2,
}
