using FruitRails.Server.Configuration;
using FruitRails.Server.Storage;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Limits;

/// <summary>What one address or id may add to the store: new claims per address, snapshot writes per id, and the store's size.</summary>
public sealed class StoreLimits
{
    private readonly KeyedWindows _claims;
    private readonly KeyedWindows _writes;
    private readonly LimitsOptions _options;
    private readonly IGameStore _store;
    private readonly TimeProvider _time;
    private readonly SemaphoreSlim _measuring = new(1, 1);
    private long _sizeBytes = -1;
    private DateTimeOffset _measuredAt = DateTimeOffset.MinValue;

    public StoreLimits(IOptions<LimitsOptions> options, IGameStore store, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options.Value;
        _store = store;
        _time = time;
        _claims = new KeyedWindows(_options.Capacity);
        _writes = new KeyedWindows(_options.Capacity);
    }

    public long MaxStoreBytes => _options.MaxStoreBytes;

    /// <summary>Counts a new claim from the address; false when the address has used its allowance.</summary>
    public bool TryClaim(string addressKey) => _claims.TryTake(addressKey, _options.ClaimsPerAddress, _options.ClaimWindow, _time.GetUtcNow());

    /// <summary>Counts a snapshot write of the id; false when the id has used its allowance.</summary>
    public bool TryWriteSnapshot(string userId) =>
        _writes.TryTake("id:" + userId, _options.SnapshotWritesPerId, _options.SnapshotWriteWindow, _time.GetUtcNow());

    /// <summary>True when the store has reached its configured size, so new ids are refused.</summary>
    public async Task<bool> IsFullAsync(CancellationToken cancellationToken) =>
        _options.MaxStoreBytes > 0 && await SizeBytesAsync(cancellationToken).ConfigureAwait(false) >= _options.MaxStoreBytes;

    /// <summary>The store's size, measured at most once per refresh interval (claims and health checks are rare next to other requests).</summary>
    public async Task<long> SizeBytesAsync(CancellationToken cancellationToken)
    {
        await _measuring.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            DateTimeOffset now = _time.GetUtcNow();
            if (now - _measuredAt >= _options.StoreSizeRefresh || _sizeBytes < 0)
            {
                _sizeBytes = await _store.GetSizeBytesAsync(cancellationToken).ConfigureAwait(false);
                _measuredAt = now;
            }
            return _sizeBytes;
        }
        finally
        {
            _measuring.Release();
        }
    }
}
