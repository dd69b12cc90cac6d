namespace FruitRails.Game.Assets.LevelEditing;

/// <summary>
/// The authored values of one rail that its level's code does not fix: the reference objects it is placed by,
/// its spline template and image, and its fruit supply.
/// </summary>
public sealed class RailSheet
{
    /// <summary>Rail number within the level, from 1.</summary>
    public int Number { get; set; }

    /// <summary>Reference object whose geometry the rail takes.</summary>
    public string RailRef { get; set; } = "";

    /// <summary>Spline template the rail copies.</summary>
    public string Template { get; set; } = "";

    /// <summary>Reference object whose geometry the rail image takes.</summary>
    public string ImageRef { get; set; } = "";

    /// <summary>Sprite of the rail image.</summary>
    public string Image { get; set; } = "";

    /// <summary>Weapon layout text ("t6s2s5", groups joined by "_"); empty: plain fruits.</summary>
    public string Weapon { get; set; } = "";

    public int Fragment { get; set; } = 30;

    /// <summary>"Forward" or "Backward".</summary>
    public string Direction { get; set; } = "Forward";

    public int Online { get; set; } = 12;

    public int Ctrl { get; set; } = 4;

    /// <summary>Overflow flag where the level's code leaves it open; null: none.</summary>
    public string? FailFlag { get; set; }
}
