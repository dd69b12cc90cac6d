namespace FruitRails.Server.Identity;

/// <summary>The outcome of checking a presented login token for an id.</summary>
public enum TokenCheck
{
    Accepted,
    Refused,
    LockedOut,
}
