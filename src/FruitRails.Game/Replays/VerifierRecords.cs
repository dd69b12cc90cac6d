using System.Collections;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Game.Replays;

/// <summary>
/// The records a verification plays with: none kept, nothing written or sent. Play reads nothing from them that the
/// replay does not fix itself (the aim assist's state is in its header).
/// </summary>
internal sealed class VerifierRecords : IPlayRecords
{
    public int PlayCount => 0;

    public bool networkTest() => true;

    public IEnumerator? HqReportData() => null;

    public void loadlYaml(ConfigOperator.LevelInfoDesList? levels)
    {
    }

    public int getUnitScore(int levelIndex) => 0;

    public void setUnit(int levelIndex, bool isFinished, int unitGetScore)
    {
    }

    public void openUnit(int levelIndex)
    {
    }

    public void setPassedLevel(int levelIndex)
    {
    }

    public void saveYaml()
    {
    }

    public void updateAllUserInfoConfig(int levelIndex)
    {
    }

    public IEnumerator? submitScore() => null;
}
