namespace FruitRails.Reliability.Kill;

/// <summary>A file found after a kill that is neither the old nor the new content, or that its loader gave up on.</summary>
public sealed class KillCheckException : Exception
{
    public KillCheckException()
    {
    }

    public KillCheckException(string message)
        : base(message)
    {
    }

    public KillCheckException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
