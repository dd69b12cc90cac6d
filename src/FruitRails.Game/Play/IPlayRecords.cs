using System.Collections;
using FruitRails.Engine;
using FruitRails.Game.Config;

namespace FruitRails.Game.Play;

/// <summary>
/// What the play scene needs from the progress file and the player's account: <c>AccountPlayRecords</c>, which
/// <c>GameScenes.RegisterAll</c> sets for every play scene of a runtime (<c>runtime.SetService&lt;IPlayRecords&gt;(…)</c>).
/// </summary>
public interface IPlayRecords
{
    /// <summary>The records the play scenes of <paramref name="runtime"/> use; throws when none were set.</summary>
    static IPlayRecords Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<IPlayRecords>(static () => throw new InvalidOperationException(
            "The play scene has no records: set the runtime's IPlayRecords service before it starts "
            + "(GameScenes.RegisterAll sets AccountPlayRecords; AccountPlayRecords.Install sets them alone)."));
    }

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
