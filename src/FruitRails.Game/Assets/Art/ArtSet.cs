using FruitRails.Engine;
using FruitRails.Engine.Rendering;

namespace FruitRails.Game.Assets.Art;

/// <summary>The built art: atlas pages and the sprites that point into them, by recipe name.</summary>
public sealed class ArtSet
{
    public const string PathPrefix = "Sprites/";

    internal ArtSet(IReadOnlyList<TextureData> textures, IReadOnlyDictionary<string, Sprite> sprites, bool fromCache)
    {
        Textures = textures;
        Sprites = sprites;
        FromCache = fromCache;
    }

    public IReadOnlyList<TextureData> Textures { get; }

    public IReadOnlyDictionary<string, Sprite> Sprites { get; }

    /// <summary>Whether the pages were read from the data folder instead of drawn.</summary>
    public bool FromCache { get; }

    public Sprite this[string name] => Sprites[name];

    /// <summary>Registers every sprite as "Sprites/NAME" in the runtime's resources.</summary>
    public void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach ((string name, Sprite sprite) in Sprites)
        {
            runtime.Resources.RegisterSprite(PathPrefix + name, sprite);
        }
    }
}
