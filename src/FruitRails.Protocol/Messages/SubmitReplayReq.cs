namespace FruitRails.Protocol.Messages;

/// <summary>Replay submission request. Members are written in declaration order.</summary>
public sealed class SubmitReplayReq
{
    /// <summary>Always <see cref="ServerFunctions.FUNC_SUBMIT_REPLAY"/>.</summary>
    public string? funcName;

    /// <summary>The player's user id; the replay's own id must be the same.</summary>
    public string? id;

    /// <summary>The id's login token (the bearer header alone suffices).</summary>
    public string? loginToken;

    /// <summary>The replay file's bytes in standard Base64.</summary>
    public string? replay;
}
