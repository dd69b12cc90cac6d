namespace FruitRails.Server.Storage;

/// <summary>A replay accepted for verification, as queued.</summary>
/// <param name="Day">The daily run's date, "yyyy-MM-dd"; empty for other modes.</param>
public sealed record ReplayJob(string UserId, BoardType Board, int LevelIndex, string Day, byte[] Replay);
