using FruitRails.Engine.Storage;
using FruitRails.Game.Config;

namespace FruitRails.Game.Progress;

/// <summary>The level the play scene starts with, stored as the level grid stores a player's pick.</summary>
public static class LevelStart
{
    /// <summary>Stores level <paramref name="number"/> (1-based) and its grid page as the current level.</summary>
    public static void Store(Preferences preferences, int number)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, ConfigOperator.CatalogueLevelCount);
        int index = number - 1;
        preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL, index);
        preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL_PART, index / LevelsPerPage);
    }

    // the grid's pages hold 3 × 4 levels
    private const int LevelsPerPage = 12;
}
