using System.Collections;
using FruitRails.Game.Config;

namespace FruitRails.Game.Play;

/// <summary>
/// What the play scene needs from the progress file and the player's account. The progress and account
/// subsystems implement it (set with <c>runtime.SetService&lt;IPlayRecords&gt;(…)</c>); until then
/// <see cref="MemoryPlayRecords"/> keeps the record in memory so a level runs.
/// </summary>
public interface IPlayRecords
{
    /// <summary>The stored profile's play count (the goal tip shows without a network test below 6).</summary>
    int PlayCount { get; }

    bool networkTest();

    /// <summary>The usage report, started once per scene start; null for none.</summary>
    IEnumerator? HqReportData();

    /// <summary>Reads the progress record (created with defaults for these levels when missing).</summary>
    void loadlYaml(ConfigOperator.LevelInfoDesList? levels);

    /// <summary>Best score stored for a level (0 when none).</summary>
    int getUnitScore(int levelIndex);

    /// <summary>Marks a level selectable and stores its best score.</summary>
    void setUnit(int levelIndex, bool isFinished, int unitGetScore);

    /// <summary>Marks a level selectable, keeping its score.</summary>
    void openUnit(int levelIndex);

    void setPassedLevel(int levelIndex);

    /// <summary>Writes the progress record at once.</summary>
    void saveYaml();

    /// <summary>Folds the progress record into the player profile and saves it locally and in the cloud.</summary>
    void updateAllUserInfoConfig(int levelIndex);

    /// <summary>Sends the profile's total score; null for none.</summary>
    IEnumerator? submitScore();
}
