using System.Collections;
using FruitRails.Engine;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Game.Progress;

/// <summary>
/// The play scene's records on the progress file. The account half (play count, network test, usage report,
/// profile update, score submission) is the account subsystem's (<c>AccountPlayRecords</c>).
/// </summary>
public abstract class LevelProgressRecords : IPlayRecords
{
    private readonly LevelConfigController _controller;

    protected LevelProgressRecords(Runtime runtime)
    {
        _controller = LevelConfigController.For(runtime);
    }

    /// <summary>The record the play scene reads and changes; saved as it is.</summary>
    public UILayoutYamlCfg Record { get; private set; } = new();

    public abstract int PlayCount { get; }

    public abstract bool networkTest();

    public abstract IEnumerator? HqReportData();

    public abstract void updateAllUserInfoConfig(int levelIndex);

    public abstract IEnumerator? submitScore();

    /// <summary>Reads the progress file (built from the level file on first use).</summary>
    public void loadlYaml(ConfigOperator.LevelInfoDesList? levels) => Record = _controller.loadlYaml();

    public int getUnitScore(int levelIndex) => Unit(levelIndex)?.mUnitGetScore ?? 0;

    public void setUnit(int levelIndex, bool isFinished, int unitGetScore)
    {
        if (Unit(levelIndex) is { } unit)
        {
            unit.mIsFinished = isFinished;
            unit.mUnitGetScore = unitGetScore;
        }
    }

    /// <summary>A level past the last unit does not exist: nothing opens.</summary>
    public void openUnit(int levelIndex)
    {
        if (Unit(levelIndex) is { } unit)
        {
            unit.mIsFinished = true;
        }
    }

    public void setPassedLevel(int levelIndex)
    {
        if (Unit(levelIndex) is not null)
        {
            Record.mPassedLevel = levelIndex;
        }
    }

    public void saveYaml() => _controller.saveYaml(Record);

    private LevelUnit? Unit(int levelIndex) =>
        levelIndex >= 0 && levelIndex < Record.mLevelUnitList.Count ? Record.mLevelUnitList[levelIndex] : null;
}
