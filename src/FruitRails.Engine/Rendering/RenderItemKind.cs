namespace FruitRails.Engine.Rendering;

/// <summary>What a <see cref="RenderItem"/> draws.</summary>
public enum RenderItemKind
{
    Sprite,
    Particles,
    Fragments,

    /// <summary>An interface image (<see cref="UI.Image"/>).</summary>
    Image,

    /// <summary>An interface label (<see cref="UI.Text"/>).</summary>
    Text,
}
