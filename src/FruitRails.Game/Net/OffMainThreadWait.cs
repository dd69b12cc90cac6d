namespace FruitRails.Game.Net;

/// <summary>
/// The one place the game blocks a thread on a task. Only threads other than the runtime's main thread may come here:
/// requests complete on the main thread, so blocking it on one would never return.
/// </summary>
internal static class OffMainThreadWait
{
    /// <summary>The task's result, or the default when it has not finished within <paramref name="bound"/>.</summary>
    public static T? Within<T>(Task<T> task, TimeSpan bound)
    {
#pragma warning disable RS0030 // the exempted blocking wait: every caller has checked it is off the main thread
        return task.Wait(bound) ? task.Result : default;
#pragma warning restore RS0030
    }
}
