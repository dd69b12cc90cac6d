/*
 * Holds a finished flag and a score per level index in a dictionary, where an index without an
 * entry reads as unfinished with score 0. Saving and profile updates just raise counters, and the
 * report and submit calls return null, so there is no routine to run.
 */
using System.Collections;
using FruitRails.Game.Config;

namespace FruitRails.Game.Play;

/// <summary>The progress record kept in memory, with no account: the default until the real records are wired in.</summary>
public sealed class MemoryPlayRecords : IPlayRecords
{
    private readonly Dictionary<int, (bool Finished, int Score)> _units = [];

    public int PlayCount { get; set; }

    public bool NetworkUsable { get; set; } = true;

    public int PassedLevel { get; private set; }

    public int Saves { get; private set; }

    public int ProfileUpdates { get; private set; }

    public bool networkTest() => NetworkUsable;

    public IEnumerator? HqReportData() => null;

    /// <summary>
    /// Opens level 0 when nothing is recorded yet and the list has levels; existing entries are
    /// left alone on later calls.
    /// </summary>
    public void loadlYaml(ConfigOperator.LevelInfoDesList? levels)
    {
        if (_units.Count == 0 && levels?.mLevelInfoList is { Count: > 0 })
        {
            _units[0] = (true, 0);
        }
    }

    public bool isFinished(int levelIndex) => _units.TryGetValue(levelIndex, out var u) && u.Finished;

    public int getUnitScore(int levelIndex) => _units.TryGetValue(levelIndex, out var u) ? u.Score : 0;

    /// <summary>
    /// Replaces both values, even with a lower score.
    /// </summary>
    public void setUnit(int levelIndex, bool isFinished, int unitGetScore) => _units[levelIndex] = (isFinished, unitGetScore);

    /// <summary>
    /// Sets the flag but keeps the score already recorded.
    /// </summary>
    public void openUnit(int levelIndex) => _units[levelIndex] = (true, getUnitScore(levelIndex));

    public void setPassedLevel(int levelIndex) => PassedLevel = levelIndex;

    public void saveYaml() => Saves++;

    public void updateAllUserInfoConfig(int levelIndex)
    {
        _ = levelIndex;
        ProfileUpdates++;
        // MainController compares this count with 6 to decide whether the network test is needed.
        PlayCount++;
    }

    public IEnumerator? submitScore() => null;
}
