using System.Numerics;

namespace FruitRails.Catalogue.Bot;

/// <summary>A player who does not aim: taps random points of the play field at a human pace.</summary>
public sealed class RandomShooter : IShooter
{
    private readonly Random _random;
    private float _next;

    public RandomShooter(int seed)
    {
        _random = new Random(seed);
        _next = NextInterval();
    }

    /// <summary>Seconds between taps: 0.4 to 1 s.</summary>
    private float NextInterval() => 0.4f + ((float)_random.NextDouble() * 0.6f);

    public Vector2? Decide(LevelSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (!session.Playing || session.Elapsed < _next)
        {
            return null;
        }
        _next = session.Elapsed + NextInterval();
        return new Vector2(((float)_random.NextDouble() * 22f) - 11f, ((float)_random.NextDouble() * 9f) - 5f);
    }
}
