namespace FruitRails.Server.Verification;

/// <summary>
/// The verifier process ended, or was ended, before it answered (or could not be started): the replay was not judged,
/// so its job goes back to the queue rather than being refused.
/// </summary>
public sealed class VerifierLostException : Exception
{
    public VerifierLostException()
    {
    }

    public VerifierLostException(string message)
        : base(message)
    {
    }

    public VerifierLostException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
