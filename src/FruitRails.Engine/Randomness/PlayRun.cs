using FruitRails.Engine.Time;

namespace FruitRails.Engine.Randomness;

/// <summary>
/// The run of play under way (a level from its start): its seed, the one generator every draw that can change play
/// comes from, and its own frame count. Looks that cannot change play draw from generators of their own, so turning
/// effects on or off never changes a result.
/// </summary>
public sealed class PlayRun
{
    private readonly Func<ulong>? _seeds;
    private readonly GameTime _time;
    private ulong _fallback = 0x5EED;
    private long _startFrame;

    internal PlayRun(GameTime time, Func<ulong>? seeds)
    {
        _time = time;
        _seeds = seeds;
        Random = new SeededRandom(0);
    }

    /// <summary>The generator of the run; reseeded when a run begins.</summary>
    public SeededRandom Random { get; }

    public ulong Seed => Random.Seed;

    /// <summary>The seed the next run takes instead of a new one (a replay sets it); used once.</summary>
    public ulong? NextSeed { get; set; }

    /// <summary>Frames stepped since the run began.</summary>
    public long Frame => _time.FrameCount - _startFrame;

    /// <summary>Begins a run: the seed given, else <see cref="NextSeed"/>, else a new one from the host's source.</summary>
    public ulong Begin(ulong? seed = null)
    {
        ulong chosen = seed ?? NextSeed ?? _seeds?.Invoke() ?? SplitMix(ref _fallback);
        NextSeed = null;
        Random.Reset(chosen);
        _startFrame = _time.FrameCount;
        return chosen;
    }

    // without a host's source, runs take a fixed sequence of seeds: a headless test plays the same every time
    private static ulong SplitMix(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
