namespace FruitRails.Server.Verification;

/// <summary>A replay refused at once, with the reason the client is told.</summary>
public sealed class ReplayRefusedException : Exception
{
    public ReplayRefusedException()
    {
    }

    public ReplayRefusedException(string message)
        : base(message)
    {
    }

    public ReplayRefusedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
