namespace FruitRails.Engine.Time;

/// <summary>Frame time of a runtime: scaled and unscaled deltas, totals, frame counter and time scale.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    public GameTime(IClock clock) => Clock = clock;

    public IClock Clock { get; }

    /// <summary>0 stops the scaled clock, scaled tweens and routines that wait in scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    public double RealtimeSinceStartup => Clock.Seconds;

    /// <summary>Begins a frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
