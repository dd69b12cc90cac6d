namespace FruitRails.Server.Configuration;

/// <summary>Settings of section "Lockout": how failed token checks lock an id or a client address.</summary>
public sealed class LockoutOptions
{
    public const string SectionName = "Lockout";

    public int FailuresPerId { get; set; } = 5;

    public int FailuresPerAddress { get; set; } = 10;

    public TimeSpan Window { get; set; } = TimeSpan.FromMinutes(10);

    public TimeSpan Duration { get; set; } = TimeSpan.FromMinutes(10);

    public bool IsValid() => FailuresPerId >= 1 && FailuresPerAddress >= 1 && Window > TimeSpan.Zero && Duration > TimeSpan.Zero;
}
