namespace FruitRails.Protocol.Messages;

/// <summary>Login confirmation request: claims an unseen id or confirms a known one with its token. Members are written in declaration order.</summary>
public sealed class LoginInfoReq
{
    /// <summary>Always <see cref="ServerFunctions.FUNC_LOGIN"/>.</summary>
    public string? funcName;

    /// <summary>The player's user id.</summary>
    public string? id;

    /// <summary>The player's display name.</summary>
    public string? name;

    /// <summary>The login mode number of the profile.</summary>
    public int loginMode;

    /// <summary>The id's login token; empty on first contact.</summary>
    public string? loginToken;

    /// <summary>Creation time preference; -1 when unset.</summary>
    public long createTime;

    /// <summary>Whole seconds since 1970-01-01 UTC at sending.</summary>
    public long lastLoginTime;
}
