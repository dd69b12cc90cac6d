namespace FruitRails.Protocol.Messages;

/// <summary>The <c>errCode</c> values the server answers. Anything but <see cref="Ok"/> means nothing was changed.</summary>
public static class ServerErrorCodes
{
    public const int Ok = 0;

    /// <summary>The body is not an enciphered JSON record of the named function, or a member is invalid.</summary>
    public const int BadRequest = 1;

    /// <summary>The query names no known function, or disagrees with <c>funcName</c>.</summary>
    public const int UnknownFunction = 2;

    /// <summary>The login token is missing or wrong for a claimed id, or the header and the body member disagree.</summary>
    public const int NotAuthorized = 3;

    /// <summary>Too many failed token checks for the id or the client address: further failed checks are refused for a while.</summary>
    public const int LockedOut = 4;

    /// <summary>The request body or the snapshot is larger than the server accepts.</summary>
    public const int TooLarge = 5;

    /// <summary>Too many requests, new claims from the client address, or snapshot writes of the id; retry later.</summary>
    public const int RateLimited = 6;

    /// <summary>The store could not complete the request; nothing is reported as done.</summary>
    public const int StoreUnavailable = 7;

    /// <summary>An unexpected server fault.</summary>
    public const int ServerError = 8;

    /// <summary>
    /// Nobody has claimed the id on this server (its store may have been reset): claim it again. It tells a caller
    /// whether an id is claimed, as a refused claim does anyway.
    /// </summary>
    public const int UnclaimedId = 9;

    /// <summary>The store has reached its configured size: new ids are refused, existing players keep playing.</summary>
    public const int StoreFull = 10;

    /// <summary>
    /// The replay cannot be verified: not a replay file, a level this server does not ship, a rules version it does
    /// not play, another id's replay, or a daily run uploaded too late.
    /// </summary>
    public const int BadReplay = 11;

    /// <summary>The verification queue is full: the replay was not taken; retry after Retry-After (nothing accepted before is lost).</summary>
    public const int VerifyQueueFull = 12;
}
