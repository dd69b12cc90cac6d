namespace FruitRails.Server.Configuration;

/// <summary>Settings of section "Lockout": how failed token checks lock an id's or a client address's further failed checks.</summary>
public sealed class LockoutOptions
{
    public const string SectionName = "Lockout";

    public int FailuresPerId { get; set; } = 5;

    public int FailuresPerAddress { get; set; } = 10;

    public TimeSpan Window { get; set; } = TimeSpan.FromMinutes(10);

    public TimeSpan Duration { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Ids and addresses the throttle remembers at most; the one touched longest ago is forgotten first.</summary>
    public int Capacity { get; set; } = 100_000;

    /// <summary>Failed checks are logged as one summary line per interval.</summary>
    public TimeSpan LogInterval { get; set; } = TimeSpan.FromMinutes(1);

    public bool IsValid() => FailuresPerId >= 1 && FailuresPerAddress >= 1 && Window > TimeSpan.Zero && Duration > TimeSpan.Zero
        && Capacity >= 1 && LogInterval > TimeSpan.Zero;
}
