namespace FruitRails.Server.Storage;

/// <summary>
/// Everything the server keeps. A write method returns only once the change is durable;
/// any store fault surfaces as <see cref="StoreUnavailableException"/>.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates or migrates the schema to the current version.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    /// <summary>Claims an unseen id with a token hash; false when the id already belongs to someone.</summary>
    Task<bool> TryClaimAsync(string userId, byte[] tokenHash, string name, int loginMode, CancellationToken cancellationToken);

    /// <summary>The token hash of a claimed id, or null for an id nobody has claimed.</summary>
    Task<byte[]?> GetTokenHashAsync(string userId, CancellationToken cancellationToken);

    Task SaveSnapshotAsync(string userId, string snapshot, int loginMode, CancellationToken cancellationToken);

    /// <summary>The snapshot exactly as uploaded, or null when none is stored.</summary>
    Task<string?> GetSnapshotAsync(string userId, CancellationToken cancellationToken);

    /// <summary>Records a submitted total; the board keeps each player's highest and its first submission time.</summary>
    Task SubmitScoreAsync(string userId, string name, long totalScore, CancellationToken cancellationToken);

    /// <summary>The requester's standing and the best <paramref name="top"/> rows.</summary>
    Task<LeaderboardView> GetLeaderboardAsync(string userId, int top, CancellationToken cancellationToken);

    /// <summary>Stores a usage report; a later report of the same id on the same day replaces it.</summary>
    Task SaveReportAsync(UsageReport report, CancellationToken cancellationToken);

    /// <summary>The bytes the store takes (tables, indexes and free pages), as the store itself counts them.</summary>
    Task<long> GetSizeBytesAsync(CancellationToken cancellationToken) => Task.FromResult(0L);

    /// <summary>Throws <see cref="StoreUnavailableException"/> when the store cannot answer.</summary>
    Task PingAsync(CancellationToken cancellationToken);
}
