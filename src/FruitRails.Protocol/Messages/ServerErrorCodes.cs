namespace FruitRails.Protocol.Messages;

/// <summary>The <c>errCode</c> values the server answers. Anything but <see cref="Ok"/> means nothing was changed.</summary>
public static class ServerErrorCodes
{
    public const int Ok = 0;

    /// <summary>The body is not an enciphered JSON record of the named function, or a member is invalid.</summary>
    public const int BadRequest = 1;

    /// <summary>The query names no known function, or disagrees with <c>funcName</c>.</summary>
    public const int UnknownFunction = 2;

    /// <summary>The login token is missing or wrong for the id (also for an id nobody has claimed).</summary>
    public const int NotAuthorized = 3;

    /// <summary>Too many failed token checks for the id or the client address; retry later.</summary>
    public const int LockedOut = 4;

    /// <summary>The request body or the snapshot is larger than the server accepts.</summary>
    public const int TooLarge = 5;

    /// <summary>Too many requests from the client address.</summary>
    public const int RateLimited = 6;

    /// <summary>The store could not complete the request; nothing is reported as done.</summary>
    public const int StoreUnavailable = 7;

    /// <summary>An unexpected server fault.</summary>
    public const int ServerError = 8;

    /// <summary>
    /// Nobody has claimed the id on this server (its store was reset, or the claim never arrived): the caller claims
    /// it again. It tells a caller whether an id is claimed, as a refused claim already does.
    /// </summary>
    public const int UnclaimedId = 9;

    /// <summary>The store has reached its configured size: no new ids are claimed; existing players go on.</summary>
    public const int StoreFull = 10;
}
