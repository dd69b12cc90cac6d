namespace FruitRails.Server.Verification;

/// <summary>A verification job's end, as stored (the numbers are the jobs table's <c>state</c>; 0 is still queued).</summary>
public enum ProofOutcome
{
    Matched = 1,
    Diverged = 2,
    Refused = 3,
}
