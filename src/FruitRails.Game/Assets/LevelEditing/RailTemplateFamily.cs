namespace FruitRails.Game.Assets.LevelEditing;

/// <summary>One file of spline templates: a family of rails (or the gun paths) that levels copy by name.</summary>
public sealed class RailTemplateFamily
{
    public string Family { get; set; } = "";

    public List<RailTemplateSheet> Templates { get; set; } = [];
}
