namespace FruitRails.Game.Account;

/// <summary>One level's entry of the progress file as the account sees it: best score and whether the level is open.</summary>
public readonly record struct LevelUnitScore(int Score, bool Finished);
