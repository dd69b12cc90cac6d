namespace FruitRails.Server.Identity;

/// <summary>The outcome of checking a presented login token for an id.</summary>
public enum TokenCheck
{
    Accepted,
    Refused,

    /// <summary>Nobody has claimed the id on this server.</summary>
    Unclaimed,

    /// <summary>A failed check while the id or the address is locked.</summary>
    LockedOut,
}
