namespace FruitRails.Engine.Resources;

/// <summary>Sprites, materials and object templates by path ("Sprites/…", "prefab/…", "Material/mat_…"). (Being filled in.)</summary>
public sealed class ResourceRegistry
{
    private readonly Runtime _runtime;

    internal ResourceRegistry(Runtime runtime) => _runtime = runtime;

    public Runtime Runtime => _runtime;
}
