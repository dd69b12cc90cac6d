using FruitRails.Engine;
using FruitRails.Game.Assets.Templates;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// Fills the art cache in the background once the first scene is on screen, so that on a fresh data folder the
/// first frame waits only for the pages it draws, and later scenes read theirs from the cache.
/// </summary>
public sealed class ArtCacheFill : IDisposable
{
    private static readonly Func<ArtKit>[] s_kits = [GameArt.CreateKit, MenuArt.CreateKit, SelectLevelArt.CreateKit, PlayFieldArt.CreateKit];

    private readonly CancellationTokenSource _stop = new();
    private readonly Task _task;

    private ArtCacheFill(Runtime runtime)
    {
        string folder = Path.Combine(runtime.Folders.PersistentDataPath, "cache");
        float scale = runtime.Camera.Scale;
        CancellationToken stop = _stop.Token;
        _task = Task.Run(() =>
        {
            foreach (Func<ArtKit> kit in s_kits)
            {
                kit().Build(folder, runtime.Log, scale).FillCache(stop);
            }
        }, stop);
    }

    public static ArtCacheFill Start(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return new ArtCacheFill(runtime);
    }

    /// <summary>Stops after the page being painted and waits for it (and for every page still being written).</summary>
    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            // at exit, on the way out of the window: the page being painted is a few tens of milliseconds
            Task.WaitAll([_task], ArtCacheWrites.ExitWait);
        }
        catch (AggregateException ex) when (ex.InnerExceptions.All(e => e is OperationCanceledException))
        {
        }
        ArtCacheWrites.WaitAll();
        if (_task.IsCompleted)
        {
            _stop.Dispose();
        }
    }
}
