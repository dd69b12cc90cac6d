namespace FruitRails.Server.Configuration;

/// <summary>Settings of section "RateLimit": a token bucket per client address.</summary>
public sealed class RateLimitOptions
{
    public const string SectionName = "RateLimit";

    /// <summary>Requests per second a client address may sustain.</summary>
    public int PermitsPerSecond { get; set; } = 1000;

    /// <summary>Requests a client address may send at once before the sustained rate applies.</summary>
    public int Burst { get; set; } = 2000;

    public bool IsValid() => PermitsPerSecond >= 1 && Burst >= 1;
}
