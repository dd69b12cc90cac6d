/*
 * Keeps the play scene's progress in a dictionary from level index to finished flag and score, so
 * a test can play a level and read back what was recorded. Install registers one instance as the
 * runtime's IPlayRecords service and returns that same instance to the test. Saves and profile
 * updates only raise counters; nothing is written to disk.
 */
using System.Collections;
using FruitRails.Engine;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Testing.Play;

/// <summary>The play scene's records kept in memory, with no account and no file: what a play test reads back.</summary>
public sealed class MemoryPlayRecords : IPlayRecords
{
    /// <summary>Makes fresh memory records the ones every play scene of <paramref name="runtime"/> uses; answers them.</summary>
    public static MemoryPlayRecords Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var records = new MemoryPlayRecords();
        runtime.SetService<IPlayRecords>(records);
        return records;
    }

    private readonly Dictionary<int, (bool Finished, int Score)> _units = [];

    public int PlayCount { get; set; }

    public bool NetworkUsable { get; set; } = true;

    public int PassedLevel { get; private set; }

    public int Saves { get; private set; }

    public int ProfileUpdates { get; private set; }

    public bool networkTest() => NetworkUsable;

    public IEnumerator? HqReportData() => null;

    public void loadlYaml(ConfigOperator.LevelInfoDesList? levels)
    {
        // Seeds only an empty store, so units set before the load survive it. A null or empty
        // level list opens nothing; otherwise level index 0 starts open with score 0.
        if (_units.Count == 0 && levels?.mLevelInfoList is { Count: > 0 })
        {
            _units[0] = (true, 0);
        }
    }

    public bool isFinished(int levelIndex) => _units.TryGetValue(levelIndex, out var u) && u.Finished;

    public int getUnitScore(int levelIndex) => _units.TryGetValue(levelIndex, out var u) ? u.Score : 0;

    public void setUnit(int levelIndex, bool isFinished, int unitGetScore) => _units[levelIndex] = (isFinished, unitGetScore);

    /// <summary>
    /// Keeps a score already held: (false, 80) becomes (true, 80), and an unknown level becomes
    /// (true, 0).
    /// </summary>
    public void openUnit(int levelIndex) => _units[levelIndex] = (true, getUnitScore(levelIndex));

    public void setPassedLevel(int levelIndex) => PassedLevel = levelIndex;

    public void saveYaml() => Saves++;

    public void updateAllUserInfoConfig(int levelIndex)
    {
        _ = levelIndex;
        ProfileUpdates++;
        PlayCount++;
    }

    public IEnumerator? submitScore() => null;
}
