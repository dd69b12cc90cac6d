namespace FruitRails.Protocol.Messages;

/// <summary>Login confirmation answer. Members are written in declaration order.</summary>
public sealed class LoginInfoResp
{
    /// <summary>0 when the id is claimed or confirmed; otherwise one of <see cref="ServerErrorCodes"/>.</summary>
    public int errCode;

    /// <summary>Human-readable outcome.</summary>
    public string? msg;

    /// <summary>The id's login token; only set when <c>errCode</c> is 0.</summary>
    public string? loginToken;
}
