using FruitRails.Server.Api;
using FruitRails.Server.Storage;

namespace FruitRails.Server.Identity;

/// <summary>Checks that a request presents the login token of the id it acts for; failed checks go to the throttle.</summary>
public sealed partial class IdentityGuard
{
    private readonly IGameStore _store;
    private readonly FailureThrottle _throttle;
    private readonly ILogger<IdentityGuard> _logger;

    public IdentityGuard(IGameStore store, FailureThrottle throttle, ILogger<IdentityGuard> logger)
    {
        _store = store;
        _throttle = throttle;
        _logger = logger;
    }

    /// <summary>
    /// Checks the presented token against the id's stored hash. The right token is always accepted, whatever the
    /// throttle holds; only a failed check counts against the id and the address, and is refused as locked out
    /// once either has reached its limit.
    /// </summary>
    public async Task<TokenCheck> CheckAsync(string function, string userId, PresentedToken token, RequestIdentity caller, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(caller);
        byte[]? hash = await _store.GetTokenHashAsync(userId, cancellationToken).ConfigureAwait(false);
        return Check(function, userId, hash, token, caller);
    }

    /// <summary>The same check against a hash already read.</summary>
    public TokenCheck Check(string function, string userId, byte[]? hash, PresentedToken token, RequestIdentity caller)
    {
        ArgumentNullException.ThrowIfNull(caller);
        if (hash is not null && !token.Disagree && LoginTokens.Matches(token.Token, hash))
        {
            return TokenCheck.Accepted;
        }
        bool lockedOut = _throttle.Fail(userId, caller.AddressKey);
        LogRefused(function, LogText.Escape(userId), caller.Address,
            token.Disagree ? "header and member disagree" : hash is null ? "unclaimed id" : token.Token is null ? "no token" : "wrong token");
        return lockedOut ? TokenCheck.LockedOut : hash is null && !token.Disagree ? TokenCheck.Unclaimed : TokenCheck.Refused;
    }

    [LoggerMessage(Level = LogLevel.Debug, Message = "Token check failed for {Function} of id {UserId} from {Address}: {Reason}")]
    private partial void LogRefused(string function, string userId, string address, string reason);
}
