using System.Globalization;
using FruitRails.Engine;
using FruitRails.Engine.Time;

namespace FruitRails.Game.Account;

/// <summary>The account's readings of the wall clock, always through the runtime's clock.</summary>
public static class AccountClock
{
    private static readonly SystemClock s_fallback = new();

    /// <summary>The calling thread's runtime clock; the system clock when no runtime runs (a profile read by a tool).</summary>
    public static IClock Current => Runtime.CurrentOrNull?.Clock ?? s_fallback;

    /// <summary>Local short date in the current culture, a space, and the time of day as hh:mm:ss[.fffffff].</summary>
    public static string TimeString(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        DateTime local = clock.UtcNow.ToLocalTime();
        return local.ToString("d", CultureInfo.CurrentCulture) + " " + local.TimeOfDay.ToString("c", CultureInfo.InvariantCulture);
    }

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static long UnixSeconds(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return (long)Math.Floor((clock.UtcNow - DateTime.UnixEpoch).TotalSeconds);
    }

    /// <summary>Whole milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long UnixMilliseconds(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return (long)Math.Floor((clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds);
    }
}
