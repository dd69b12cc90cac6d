namespace FruitRails.Protocol.Messages;

/// <summary>Daily usage report. Members are written in declaration order.</summary>
public sealed class ReportDataReq
{
    /// <summary>Always <see cref="ServerFunctions.FUNC_REPORT_DATA"/>.</summary>
    public string? funcName;

    /// <summary>The player's user id.</summary>
    public string? id;

    /// <summary>The login mode number of the profile.</summary>
    public int loginMode;

    /// <summary>The profile's login count.</summary>
    public int loginCount;

    /// <summary>Play count per level, joined by "_".</summary>
    public string? levelCount;

    /// <summary>Best score per level, joined by "_".</summary>
    public string? levelScore;

    /// <summary>The profile's time text at sending.</summary>
    public string? lastLoginTime;

    /// <summary>The id's login token (added member: the server checks it).</summary>
    public string? loginToken;
}
