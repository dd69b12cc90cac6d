namespace FruitRails.Protocol.Messages;

/// <summary>Leaderboard request. Members are written in declaration order.</summary>
public sealed class LeaderBoardReq
{
    /// <summary>Always <see cref="ServerFunctions.FUNC_LOAD_LEADERBOARRD"/>.</summary>
    public string? funcName;

    /// <summary>The board: 0 level total, 1 endless best, 2 daily run.</summary>
    public int type;

    /// <summary>The requesting player's user id.</summary>
    public string? id;

    /// <summary>Always 0.</summary>
    public long score;

    /// <summary>For type 2, the UTC date (yyyy-MM-dd) of the daily run; empty: the server's current UTC date.</summary>
    public string? date;
}
