namespace FruitRails.Protocol.Messages;

/// <summary>Snapshot download request. Members are written in declaration order.</summary>
public sealed class LoadSnapshotReq
{
    /// <summary>Always <see cref="ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT"/>.</summary>
    public string? funcName;

    /// <summary>The player's user id.</summary>
    public string? id;

    /// <summary>The id's login token (added member: the server checks it).</summary>
    public string? loginToken;
}
