namespace FruitRails.Game.Replays;

/// <summary>Bytes that are not a replay this build reads; <see cref="Reason"/> says what is wrong.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException()
        : this("malformed replay")
    {
    }

    public ReplayFormatException(string reason)
        : base("Not a readable replay: " + reason) => Reason = reason;

    public ReplayFormatException(string reason, Exception inner)
        : base("Not a readable replay: " + reason, inner) => Reason = reason;

    public string Reason { get; } = "malformed replay";
}
