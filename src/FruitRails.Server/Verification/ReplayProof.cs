namespace FruitRails.Server.Verification;

/// <summary>The outcome of replaying a file: matched (with the reproduced score), diverged or refused, and why.</summary>
public sealed record ReplayProof(ProofOutcome Outcome, string Reason, long Score)
{
    public static ReplayProof Refused(string reason) => new(ProofOutcome.Refused, reason, 0);
}
