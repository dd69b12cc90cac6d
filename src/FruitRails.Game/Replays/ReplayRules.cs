namespace FruitRails.Game.Replays;

/// <summary>The rules of play a replay follows.</summary>
public static class ReplayRules
{
    /// <summary>Bumped whenever a change to play would change a recorded run's outcome.</summary>
    public const int Current = 1;
}
