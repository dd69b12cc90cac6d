namespace FruitRails.Server.Identity;

/// <summary>The outcome of checking a presented login token for an id.</summary>
public enum TokenCheck
{
    Accepted,
    Refused,
    LockedOut,

    /// <summary>Nobody has claimed the id on this server.</summary>
    Unclaimed,
}
