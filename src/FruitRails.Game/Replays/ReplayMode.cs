namespace FruitRails.Game.Replays;

/// <summary>What a replay's run played: a level of the level file, an endless run, or the day's run.</summary>
public enum ReplayMode : byte
{
    Level = 0,
    Endless = 1,
    Daily = 2,
}
