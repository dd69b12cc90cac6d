namespace FruitRails.Protocol.Messages;

/// <summary>Score submission request. Members are written in declaration order.</summary>
public sealed class SubmitScoreReq
{
    /// <summary>Always <see cref="ServerFunctions.FUNC_SUBMIT_SCORE"/>.</summary>
    public string? funcName;

    /// <summary>The player's user id.</summary>
    public string? id;

    /// <summary>The display name shown on the leaderboard.</summary>
    public string? name;

    /// <summary>The id's login token.</summary>
    public string? loginToken;

    /// <summary>The player's total score; the leaderboard keeps the highest one submitted.</summary>
    public long totalScore;

    /// <summary>The login mode number of the profile.</summary>
    public int loginMode;

    /// <summary>Always 0.</summary>
    public int type;
}
