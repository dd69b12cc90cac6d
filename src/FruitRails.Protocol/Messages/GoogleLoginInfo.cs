namespace FruitRails.Protocol.Messages;

/// <summary>Platform login details; part of the record family, unused by game and server. Members are written in declaration order.</summary>
public sealed class GoogleLoginInfo
{
    /// <summary>Platform user id.</summary>
    public string? userid;

    /// <summary>Platform nickname.</summary>
    public string? nickname;
}
