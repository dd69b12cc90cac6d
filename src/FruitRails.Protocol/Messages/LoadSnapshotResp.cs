namespace FruitRails.Protocol.Messages;

/// <summary>Snapshot download answer. Members are written in declaration order.</summary>
public sealed class LoadSnapshotResp
{
    /// <summary>0 on success; otherwise one of <see cref="ServerErrorCodes"/>.</summary>
    public int errCode;

    /// <summary>Human-readable outcome.</summary>
    public string? msg;

    /// <summary>The stored enciphered profile text; empty when the server holds none.</summary>
    public string? snapShot;
}
