namespace FruitRails.Game.Account;

/// <summary>
/// When to try the server again while the player has no working link to it: 5 s after the first failure, the wait
/// doubling after each further one, never longer than 5 minutes. Times are unscaled seconds, so a pause or a frozen
/// fail page does not stop the retries.
/// </summary>
public sealed class LoginRetrySchedule
{
    public const double FirstDelaySeconds = 5;
    public const double LongestDelaySeconds = 300;

    private double _delay = FirstDelaySeconds;

    /// <summary>The unscaled time of the next try.</summary>
    public double DueAt { get; private set; }

    /// <summary>A try failed at <paramref name="now"/>: the next one waits the current delay, which then doubles.</summary>
    public void Failed(double now)
    {
        DueAt = now + _delay;
        _delay = Math.Min(_delay * 2, LongestDelaySeconds);
    }

    /// <summary>The link works again: the next failure starts from the first delay.</summary>
    public void Reset()
    {
        _delay = FirstDelaySeconds;
        DueAt = 0;
    }
}
