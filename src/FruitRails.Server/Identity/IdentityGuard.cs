/*
 * Decides whether a request may act for an id by comparing the token it presents with the hash the
 * store keeps. CheckAsync asks the throttle about the id and the address first, then reads the
 * store, and feeds the throttle only when the token is missing or does not match a stored hash.
 * The guard changes no state of its own; the failure counts live in the throttle.
 */
using FruitRails.Server.Configuration;
using FruitRails.Server.Storage;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Identity;

/// <summary>Checks that a request presents the login token of the id it acts for, with lockout after repeated failures.</summary>
public sealed partial class IdentityGuard
{
    private readonly IGameStore _store;
    private readonly FailureThrottle _throttle;
    private readonly LockoutOptions _options;
    private readonly ILogger<IdentityGuard> _logger;

    public IdentityGuard(IGameStore store, FailureThrottle throttle, IOptions<LockoutOptions> options, ILogger<IdentityGuard> logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        _store = store;
        _throttle = throttle;
        _options = options.Value;
        _logger = logger;
    }

    /// <summary>
    /// Checks <paramref name="token"/> against the id's stored hash. An id nobody has claimed never matches.
    /// Every refusal counts against the id and the client address.
    /// </summary>
    public async Task<TokenCheck> CheckAsync(string function, string userId, string? token, string address, CancellationToken cancellationToken)
    {
        string idKey = FailureThrottle.IdKey(userId);
        string addressKey = FailureThrottle.AddressKey(address);
        // One locked key is enough, and this runs before the store is read, so even a matching
        // token gets LockedOut while either key is locked.
        if (_throttle.IsLocked(idKey) || _throttle.IsLocked(addressKey))
        {
            LogLockedOut(function, userId, address);
            return TokenCheck.LockedOut;
        }

        byte[]? hash = await _store.GetTokenHashAsync(userId, cancellationToken).ConfigureAwait(false);
        // The null test must come first because Matches throws on a null hash. A null, empty or
        // overlong token simply fails to match.
        if (hash is not null && LoginTokens.Matches(token, hash))
        {
            return TokenCheck.Accepted;
        }
        // A token for an id without a hash returns here, ahead of the counters below; without a
        // token the same id goes on and is counted.
        if (hash is null && token is not null)
        {
            LogRefused(function, userId, address, "unclaimed id");
            return TokenCheck.Unclaimed;
        }

        // Two separate statements, so the address is counted even when this failure has just
        // locked the id.
        bool idLocked = _throttle.RecordFailure(idKey, _options.FailuresPerId);
        bool addressLocked = _throttle.RecordFailure(addressKey, _options.FailuresPerAddress);
        LogRefused(function, userId, address, token is null ? "no token or tokens disagree" : hash is null ? "unclaimed id" : "wrong token");
        if (idLocked || addressLocked)
        {
            LogLocking(userId, address, idLocked, addressLocked, _options.Duration);
        }
        return TokenCheck.Refused;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Token check refused for {Function} of id {UserId} from {Address}: {Reason}")]
    private partial void LogRefused(string function, string userId, string address, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Token checks locked for {Function} of id {UserId} from {Address}")]
    private partial void LogLockedOut(string function, string userId, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Too many failed token checks: id {UserId} locked {IdLocked}, address {Address} locked {AddressLocked}, for {Duration}")]
    private partial void LogLocking(string userId, string address, bool idLocked, bool addressLocked, TimeSpan duration);
}
