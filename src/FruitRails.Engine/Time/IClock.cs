namespace FruitRails.Engine.Time;

/// <summary>The wall clock. Only <see cref="SystemClock"/> reads the real time; tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed start, monotonic.</summary>
    double Seconds { get; }

    /// <summary>The current calendar time (UTC).</summary>
    DateTime UtcNow { get; }
}
