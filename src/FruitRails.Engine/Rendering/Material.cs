namespace FruitRails.Engine.Rendering;

/// <summary>A named look shared by renderers: a tint multiplied into their colour, and how they blend.</summary>
public sealed class Material(string name, Color color, bool additive = false)
{
    public string Name { get; } = name;

    public Color Color { get; set; } = color;

    /// <summary>Adds light instead of covering (glows, sparks).</summary>
    public bool Additive { get; set; } = additive;

    public override string ToString() => Name;
}
