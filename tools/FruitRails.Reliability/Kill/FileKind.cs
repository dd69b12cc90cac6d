namespace FruitRails.Reliability.Kill;

/// <summary>The stored files whose save paths the kill harness interrupts.</summary>
public enum FileKind
{
    Preferences,
    Progress,
    Profile,
    Level,
    Replays,
}
