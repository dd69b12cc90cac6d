namespace FruitRails.Server.Verification;

/// <summary>The replay library of the game build shipped beside the server.</summary>
public sealed class ShippedReplayChecker : IReplayChecker
{
    public ReplayTicket Inspect(byte[] replay) => throw new ReplayRefusedException("this server build has no replay verifier");

    public ReplayProof Verify(byte[] replay, CancellationToken cancellationToken) => ReplayProof.Refused("this server build has no replay verifier");
}
