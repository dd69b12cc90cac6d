namespace FruitRails.Game.Endless;

/// <summary>A finished endless run: what the result page shows and the replay records.</summary>
public sealed record EndlessResult(ulong Seed, DateOnly? DailyDate, long Score, int Wave, int BestChain,
    float HitRatio, IReadOnlyList<ulong> Checksums);
