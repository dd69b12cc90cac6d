using System.Globalization;

namespace FruitRails.Server.Storage;

/// <summary>The stored name of one verified board: "total", "endless", or "daily:yyyy-MM-dd" (one board per day).</summary>
public static class BoardKey
{
    public const string Total = "total";
    public const string Endless = "endless";

    public static string Of(BoardType board, DateOnly? day) => board switch
    {
        BoardType.LevelTotal => Total,
        BoardType.Endless => Endless,
        BoardType.Daily => "daily:" + (day ?? throw new ArgumentNullException(nameof(day))).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(board)),
    };
}
