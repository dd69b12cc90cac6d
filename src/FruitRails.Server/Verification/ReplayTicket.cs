using FruitRails.Server.Storage;

namespace FruitRails.Server.Verification;

/// <summary>What a replay's header says it is: whose, which board it would feed, which level or day.</summary>
/// <param name="LevelIndex">0-based level of a level run; -1 otherwise.</param>
/// <param name="DailyDate">The UTC date whose seed a daily run played; null otherwise.</param>
public sealed record ReplayTicket(string UserId, BoardType Board, int LevelIndex, DateOnly? DailyDate);
