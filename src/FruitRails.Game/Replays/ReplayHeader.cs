namespace FruitRails.Game.Replays;

/// <summary>What a run was played from, besides its inputs: the rules, the level, the seed and the options that change play.</summary>
/// <param name="FormatVersion">Version of the file layout (<see cref="ReplayFile.FormatVersion"/>).</param>
/// <param name="RulesVersion">Version of the rules of play the run followed (<see cref="ReplayRules.Current"/>).</param>
/// <param name="GameVersion">The game build that recorded it (informative).</param>
/// <param name="UserId">The player's id; empty when nobody was logged in.</param>
/// <param name="LevelIndex">0-based level index; -1 for endless and daily runs.</param>
/// <param name="LevelDigest">Lowercase hex MD5 of the level record (<see cref="LevelDigest"/>); empty for endless and daily runs.</param>
/// <param name="DailyDate">The UTC date whose seed a daily run took; null otherwise.</param>
/// <param name="GameSpeed">The game speed factor at the run's start (1, 0.85 or 0.7).</param>
/// <param name="AimAssist">Whether the aim assist bent this run's bullets.</param>
/// <param name="ReducedMotion">Whether reduced motion was on: it stills the fruits' wiggle, which turns their bodies.</param>
public sealed record ReplayHeader(
    int FormatVersion,
    int RulesVersion,
    string GameVersion,
    string UserId,
    ReplayMode Mode,
    int LevelIndex,
    string LevelDigest,
    ulong Seed,
    DateOnly? DailyDate,
    float GameSpeed,
    bool AimAssist = false,
    bool ReducedMotion = false);
