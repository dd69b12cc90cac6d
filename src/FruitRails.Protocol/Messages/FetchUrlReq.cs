namespace FruitRails.Protocol.Messages;

/// <summary>Fetch-address request. Members are written in declaration order.</summary>
public sealed class FetchUrlReq
{
    /// <summary>Always <see cref="ServerFunctions.FUNC_FETCH_URL"/>.</summary>
    public string? funcName;

    /// <summary>The player's user id.</summary>
    public string? id;

    /// <summary>The player's country code.</summary>
    public string? countryCode;
}
