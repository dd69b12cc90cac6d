namespace FruitRails.Server.Storage;

/// <summary>The boards <c>loadLeaderBoard</c> answers (its <c>type</c>), and the replay mode that feeds each.</summary>
public enum BoardType
{
    LevelTotal = 0,
    Endless = 1,
    Daily = 2,
}
