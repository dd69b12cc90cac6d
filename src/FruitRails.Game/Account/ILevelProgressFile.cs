namespace FruitRails.Game.Account;

/// <summary>
/// The level progress file as the account reads and rewrites it. The progress subsystem provides it with
/// <c>runtime.SetService&lt;ILevelProgressFile&gt;(…)</c>; without one the account leaves progress alone.
/// </summary>
public interface ILevelProgressFile
{
    /// <summary>The units in level order, read from the file (built first when missing).</summary>
    IReadOnlyList<LevelUnitScore> LoadUnits();

    /// <summary>Sets the first units' best score and open flag, in order, keeps the rest of the record, and saves it.</summary>
    void SaveUnits(IReadOnlyList<LevelUnitScore> units);
}
