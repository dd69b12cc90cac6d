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

    /// <summary>
    /// The day of a daily board (type 2), <c>yyyy-MM-dd</c>; empty: the server's current UTC date. Left out of the
    /// JSON when null, so the level-total request stays the base protocol's.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? date;
}
