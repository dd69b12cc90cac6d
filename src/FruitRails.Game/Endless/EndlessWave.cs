using FruitRails.Game.Config;

namespace FruitRails.Game.Endless;

/// <summary>One wave of an endless run: its number (1-based), the fruits to break to end it, and the level record it plays.</summary>
public sealed record EndlessWave(int Number, int Quota, IReadOnlyList<EndlessChain> Chains, ConfigOperator.LevelInfoDes Level);
