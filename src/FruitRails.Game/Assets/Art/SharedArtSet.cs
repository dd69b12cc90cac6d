using FruitRails.Engine;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// One art kit drawn once per process (or read from the cache in the data folder) and shared by every runtime;
/// each runtime registers the sprites in its own resources.
/// </summary>
public sealed class SharedArtSet(Func<ArtKit> createKit)
{
    private readonly Lock _lock = new();
    private ArtSet? _set;

    /// <summary>
    /// The built pictures (cached under the runtime's data folder; backdrops at the resolution of the runtime's
    /// screen when the set is first made). Pages are painted or read when first drawn.
    /// </summary>
    public ArtSet Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        lock (_lock)
        {
            return _set ??= createKit().Build(Path.Combine(runtime.Folders.PersistentDataPath, "cache"), runtime.Log, runtime.Camera.Scale);
        }
    }

    /// <summary>As <see cref="Build"/>, and registers the sprites in this runtime the first time it asks.</summary>
    public ArtSet Load(Runtime runtime)
    {
        ArtSet set = Build(runtime);
        if (runtime.Service(static () => new RegisteredSets()).Add(this))
        {
            set.Register(runtime);
        }
        return set;
    }

    // one service for every shared set: the runtime keeps a single service per type
    private sealed class RegisteredSets : HashSet<SharedArtSet>;
}
