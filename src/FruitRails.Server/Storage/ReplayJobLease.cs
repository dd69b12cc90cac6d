namespace FruitRails.Server.Storage;

/// <summary>A queued job one worker holds until its lease ends; <paramref name="Attempts"/> counts this take too.</summary>
public sealed record ReplayJobLease(long Job, string UserId, BoardType Board, int LevelIndex, string Day, byte[] Replay, int Attempts);
