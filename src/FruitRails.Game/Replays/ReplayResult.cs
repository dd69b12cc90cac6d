namespace FruitRails.Game.Replays;

/// <summary>How a run ended.</summary>
/// <param name="Score">The score, truncated toward zero as the level's end counts it.</param>
/// <param name="Stars">Stars of the pass page (0 for a failed run).</param>
/// <param name="HitRatio">Hits over bullets counted (0 with none counted).</param>
/// <param name="Wave">Endless: the wave reached; 0 otherwise.</param>
/// <param name="BestChain">The longest chain of hits in the run.</param>
/// <param name="Frames">The run frame the run ended at (0: not recorded).</param>
public sealed record ReplayResult(bool Passed, long Score, int Stars, float HitRatio, int Wave, int BestChain, long Frames = 0);
