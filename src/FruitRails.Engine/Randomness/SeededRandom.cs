namespace FruitRails.Engine.Randomness;

/// <summary>
/// A small generator whose sequence is fixed by its seed on every machine and every .NET version (PCG-XSH-RR,
/// 64-bit state, 32-bit output), so that a run written down as its seed plays the same again anywhere.
/// </summary>
public sealed class SeededRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;

    private ulong _state;

    public SeededRandom(ulong seed) => Reset(seed);

    /// <summary>The seed the sequence last started from.</summary>
    public ulong Seed { get; private set; }

    /// <summary>How many numbers were drawn since the seed was set.</summary>
    public long Draws { get; private set; }

    /// <summary>Starts the sequence of <paramref name="seed"/> from its beginning.</summary>
    public void Reset(ulong seed)
    {
        Seed = seed;
        Draws = 0;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
        Draws = 0;
    }

    public uint NextUInt()
    {
        ulong old = _state;
        _state = (old * Multiplier) + Increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        Draws++;
        return (xorShifted >> rotation) | (xorShifted << (-rotation & 31));
    }

    /// <summary>A number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>, without bias.</summary>
    public int Next(int minInclusive, int maxExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(minInclusive, maxExclusive);
        uint range = (uint)(maxExclusive - minInclusive);
        // reject the top sliver that would favour low values
        uint limit = uint.MaxValue - (uint.MaxValue % range);
        uint draw;
        do
        {
            draw = NextUInt();
        }
        while (draw >= limit);
        return minInclusive + (int)(draw % range);
    }

    /// <summary>A number in [0, 1) with 24 bits of precision.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / (1 << 24));
}
