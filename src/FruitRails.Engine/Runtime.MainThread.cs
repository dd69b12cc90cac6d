namespace FruitRails.Engine;

/// <summary>The main thread: which one it is, and the queue that brings other threads' work to it.</summary>
public sealed partial class Runtime
{
    private readonly Queue<Action> _mainThreadQueue = new();
    private readonly Lock _queueLock = new();
    private volatile int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Whether the calling thread is the one that steps this runtime (the last to create or step it).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public void Post(Action action)
    {
        lock (_queueLock)
        {
            _mainThreadQueue.Enqueue(action);
        }
    }

    private void DrainMainThreadQueue()
    {
        while (true)
        {
            Action? next;
            lock (_queueLock)
            {
                if (!_mainThreadQueue.TryDequeue(out next))
                {
                    return;
                }
            }
            Guard(null, next);
        }
    }
}
