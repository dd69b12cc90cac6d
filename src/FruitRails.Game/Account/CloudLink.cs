namespace FruitRails.Game.Account;

/// <summary>How the current player stands with the current server this session.</summary>
public enum CloudLink
{
    /// <summary>No login has been confirmed yet: requests that act for the id wait, and the login is retried.</summary>
    NoToken,

    /// <summary>The server confirmed this device's token for the id.</summary>
    Confirmed,

    /// <summary>
    /// The server holds the id under a key this device does not have: nothing is sent, nothing is retried, the
    /// progress stays on this machine and the selection screen says so.
    /// </summary>
    KeyUnknown,
}
