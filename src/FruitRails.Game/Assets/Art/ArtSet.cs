using FruitRails.Engine;
using FruitRails.Engine.Rendering;

namespace FruitRails.Game.Assets.Art;

/// <summary>The built art: atlas pages and the sprites that point into them, by recipe name.</summary>
public sealed class ArtSet
{
    public const string PathPrefix = "Sprites/";

    private readonly IReadOnlyList<ArtPage> _pages;

    internal ArtSet(IReadOnlyList<TextureData> textures, IReadOnlyDictionary<string, Sprite> sprites, bool fromCache, IReadOnlyList<ArtPage> pages)
    {
        _pages = pages;
        Textures = textures;
        Sprites = sprites;
        FromCache = fromCache;
    }

    public IReadOnlyList<TextureData> Textures { get; }

    public IReadOnlyDictionary<string, Sprite> Sprites { get; }

    /// <summary>Whether every page was in the data folder's cache when the set was made.</summary>
    public bool FromCache { get; }

    public Sprite this[string name] => Sprites[name];

    /// <summary>Paints and stores every page the cache lacks, without keeping their pixels.</summary>
    public void FillCache(CancellationToken stop = default)
    {
        foreach (ArtPage page in _pages)
        {
            stop.ThrowIfCancellationRequested();
            page.EnsureStored();
        }
    }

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
