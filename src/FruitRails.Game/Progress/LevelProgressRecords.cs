using System.Collections;
using FruitRails.Engine;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Game.Progress;

/// <summary>
/// The play scene's records on the progress file. The account half (play count, network test, usage report,
/// profile update, score submission) answers as a player without an account would; the account subsystem
/// overrides it.
/// </summary>
public class LevelProgressRecords : IPlayRecords
{
    private readonly LevelConfigController _controller;

    public LevelProgressRecords(Runtime runtime)
    {
        _controller = LevelConfigController.For(runtime);
    }

    /// <summary>The record the play scene reads and changes; saved as it is.</summary>
    public UILayoutYamlCfg Record { get; private set; } = new();

    public virtual int PlayCount => 0;

    public virtual bool networkTest() => true;

    public virtual IEnumerator? HqReportData() => null;

    public virtual void updateAllUserInfoConfig(int levelIndex)
    {
    }

    public virtual IEnumerator? submitScore() => null;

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
