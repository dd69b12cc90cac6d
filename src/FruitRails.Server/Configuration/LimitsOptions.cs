namespace FruitRails.Server.Configuration;

/// <summary>Settings of section "Limits": what one client address or one id may take of the store.</summary>
public sealed class LimitsOptions
{
    public const string SectionName = "Limits";

    /// <summary>New ids one address may claim per <see cref="ClaimWindow"/>; high enough for a school or an office behind one address.</summary>
    public int ClaimsPerAddress { get; set; } = 500;

    public TimeSpan ClaimWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Snapshot writes one id may make per <see cref="SnapshotWriteWindow"/>.</summary>
    public int SnapshotWritesPerId { get; set; } = 1;

    public TimeSpan SnapshotWriteWindow { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Ids and addresses the limits remember at most; the one touched longest ago is forgotten first.</summary>
    public int Capacity { get; set; } = 100_000;

    /// <summary>Store size in bytes from which new claims are refused (existing players keep playing); 0 means no limit.</summary>
    public long MaxStoreBytes { get; set; } = 16L * 1024 * 1024 * 1024;

    /// <summary>How long a measured store size is reused before it is asked again.</summary>
    public TimeSpan StoreSizeRefresh { get; set; } = TimeSpan.FromSeconds(5);

    public bool IsValid() => ClaimsPerAddress >= 1 && ClaimWindow > TimeSpan.Zero && SnapshotWritesPerId >= 1
        && SnapshotWriteWindow > TimeSpan.Zero && Capacity >= 1 && MaxStoreBytes >= 0 && StoreSizeRefresh >= TimeSpan.Zero;
}
