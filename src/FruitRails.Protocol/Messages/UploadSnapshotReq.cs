namespace FruitRails.Protocol.Messages;

/// <summary>Snapshot upload request. Members are written in declaration order.</summary>
public sealed class UploadSnapshotReq
{
    /// <summary>Always <see cref="ServerFunctions.FUNC_UPLOAD_SNAPSHOT"/>.</summary>
    public string? funcName;

    /// <summary>The player's user id.</summary>
    public string? id;

    /// <summary>The enciphered profile text, stored as sent.</summary>
    public string? snapShot;

    /// <summary>The login mode number of the profile.</summary>
    public int loginMode;

    /// <summary>The id's login token (added member: the server checks it).</summary>
    public string? loginToken;
}
