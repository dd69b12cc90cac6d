namespace FruitRails.Game.Replays;

/// <summary>What playing a replay again showed.</summary>
/// <param name="Reason">Why it diverged or was refused; "matched" when it matched.</param>
/// <param name="FirstDivergedFrame">The run frame of the first checksum (or the end) that differs; null unless diverged.</param>
/// <param name="Reproduced">The result of the run played again; null when refused.</param>
public sealed record ReplayVerification(ReplayOutcome Outcome, string Reason, long? FirstDivergedFrame, ReplayResult? Reproduced);
