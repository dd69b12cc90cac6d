namespace FruitRails.Protocol.Messages;

/// <summary>Fetch-address answer. Members are written in declaration order.</summary>
public sealed class FetchUrlResp
{
    /// <summary>0 on success; otherwise one of <see cref="ServerErrorCodes"/>.</summary>
    public int errCode;

    /// <summary>Human-readable outcome.</summary>
    public string? msg;

    /// <summary>The configured address; empty when none is configured.</summary>
    public string? url;
}
