namespace FruitRails.Game.Replays;

public enum ReplayOutcome
{
    /// <summary>Played again, every checksum and the result agree.</summary>
    Matched,

    /// <summary>Played again, and a checksum or the result differs.</summary>
    Diverged,

    /// <summary>Not played: this build cannot play it as recorded.</summary>
    Refused,
}
