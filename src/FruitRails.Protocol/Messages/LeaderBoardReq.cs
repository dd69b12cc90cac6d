namespace FruitRails.Protocol.Messages;

/// <summary>Leaderboard request. Members are written in declaration order.</summary>
public sealed class LeaderBoardReq
{
    /// <summary>Always <see cref="ServerFunctions.FUNC_LOAD_LEADERBOARRD"/>.</summary>
    public string? funcName;

    /// <summary>Always 0.</summary>
    public int type;

    /// <summary>The requesting player's user id.</summary>
    public string? id;

    /// <summary>Always 0.</summary>
    public long score;
}
