namespace FruitRails.Game.Assets.LevelEditing;

/// <summary>One spline template as a designer writes it: its name, closed flag and control points in local space.</summary>
public sealed class RailTemplateSheet
{
    /// <summary>"_CS_{g}_{v}_c_ref_", "_CS_{g}_{v}_uc_ref_", "_CS_point_ref_" or a gun path "_CS_GUN_3_{n}_uc_ref_".</summary>
    public string Name { get; set; } = "";

    public bool Closed { get; set; }

    /// <summary>Gun paths carry no rail bed.</summary>
    public bool Bed { get; set; } = true;

    /// <summary>Each point as [x, y] in the template's local space.</summary>
    public List<List<float>> Points { get; set; } = [];
}
