namespace FruitRails.Game.Endless;

/// <summary>
/// What the next "limitless_mode" scene plays, set by whoever loads it (the selection screen, a replay): a daily run
/// of a UTC date, or a free run. Taken once by the run.
/// </summary>
public sealed class EndlessStart
{
    /// <summary>The UTC date of the daily run to play next; null: a free run.</summary>
    public DateOnly? Daily { get; set; }

    internal DateOnly? Take()
    {
        DateOnly? daily = Daily;
        Daily = null;
        return daily;
    }
}
