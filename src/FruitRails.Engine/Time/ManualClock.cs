namespace FruitRails.Engine.Time;

/// <summary>A clock that moves only when told; the headless host advances it one fixed step per frame.</summary>
public sealed class ManualClock : IClock
{
    private static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public ManualClock(DateTime? start = null) => StartUtc = start ?? DefaultStart;

    public DateTime StartUtc { get; set; }

    public double Seconds { get; private set; }

    public DateTime UtcNow => StartUtc.AddSeconds(Seconds);

    public void Advance(double seconds) => Seconds += seconds;
}
