namespace FruitRails.Engine.Rendering;

/// <summary>How a renderer meets the sprite masks over it.</summary>
public enum SpriteMaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}
