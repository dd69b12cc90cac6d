namespace FruitRails.Game.Assets.LevelEditing;

/// <summary>
/// One level of the level-editing scene as a designer writes it: the authored values of its rails and the
/// placement of every reference object named after the level.
/// </summary>
public sealed class LevelSheet
{
    public int Level { get; set; }

    /// <summary>What the level is about, for the designer.</summary>
    public string Note { get; set; } = "";

    public List<RailSheet> Rails { get; set; } = [];

    /// <summary>Reference objects by name; a name may appear in one sheet only.</summary>
    public Dictionary<string, PlacementSheet> Objects { get; set; } = [];
}
