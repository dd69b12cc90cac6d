namespace FruitRails.Desktop.Host;

/// <summary>
/// Keeps the garbage a frame leaves behind from growing past <see cref="Bytes"/> before it is collected. The
/// collector sizes its youngest generation by the processor's cache (about 16 MB on a large L3), and play that
/// allocates steadily then keeps that much garbage resident; a young collection of the game's few live young
/// objects takes well under a millisecond. The runtime reads its own budget setting only from the environment.
/// </summary>
internal sealed class YoungGenerationCap
{
    public const long Bytes = 4L << 20;

    private int _collections = -1;
    private long _allocatedAtCollection;

    /// <summary>Once a frame: collects the youngest generation when it has had <see cref="Bytes"/> since its last collection.</summary>
    public void AfterFrame()
    {
        long allocated = GC.GetTotalAllocatedBytes(precise: false);
        int collections = GC.CollectionCount(0);
        if (collections != _collections)
        {
            _collections = collections;
            _allocatedAtCollection = allocated;
        }
        else if (allocated - _allocatedAtCollection >= Bytes)
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            _collections = GC.CollectionCount(0);
            _allocatedAtCollection = allocated;
        }
    }
}
