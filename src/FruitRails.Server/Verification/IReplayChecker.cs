namespace FruitRails.Server.Verification;

/// <summary>What the server needs of the replay library: a cheap look at the header and the full replay.</summary>
public interface IReplayChecker
{
    /// <summary>
    /// Reads a replay file's header; throws <see cref="ReplayRefusedException"/> for anything that can never verify
    /// on this build (malformed, another rules version, a level it does not ship, a mode it cannot play).
    /// </summary>
    ReplayTicket Inspect(byte[] replay);

    /// <summary>Plays the replay headless on the calling thread (one verification per thread).</summary>
    ReplayProof Verify(byte[] replay, CancellationToken cancellationToken);

    /// <summary>Whether verifications start at once (a verifier process started and warmed up).</summary>
    bool IsReady => true;

    /// <summary>
    /// Blocks until <see cref="IsReady"/>, starting what verifying needs; throws <see cref="VerifierLostException"/>
    /// when that failed (tried again later).
    /// </summary>
    void WaitReady(CancellationToken cancellationToken)
    {
    }
}
