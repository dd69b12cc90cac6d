namespace FruitRails.Protocol.Messages;

/// <summary>Snapshot upload answer. Members are written in declaration order.</summary>
public sealed class UploadSnapshotResp
{
    /// <summary>0 once the snapshot is stored; otherwise one of <see cref="ServerErrorCodes"/>.</summary>
    public int errCode;

    /// <summary>Human-readable outcome.</summary>
    public string? msg;
}
