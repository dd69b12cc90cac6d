using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FruitRails.Testing.Fixtures;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Progress;

/// <summary>A 60-level list with both kinds of goal, and progress records written straight into a data folder.</summary>
internal static class ProgressFixtures
{
    /// <summary>Goals of the first levels: score 800, then 10, 5, 15 and 8 continuous hits; later levels score 100 × number.</summary>
    public static LevelInfoDesList Levels()
    {
        var levels = new LevelInfoDes[LevelConfigController.UnitCount];
        int[] hits = [-1, 10, 5, 15, 8];
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = i switch
            {
                0 => LevelFixtures.Level(i, goalScore: 800),
                < 5 => LevelFixtures.Level(i, goalHits: hits[i]),
                _ => LevelFixtures.Level(i, goalScore: 100 * (i + 1)),
            };
        }
        return LevelFixtures.List(levels);
    }

    /// <summary>A fresh-looking record (60 units, star score 100 each, level 1 open), to be changed by the test.</summary>
    public static UILayoutYamlCfg Record()
    {
        var cfg = new UILayoutYamlCfg
        {
            mPartCount = 5,
            mUnitRowCount = 3,
            mUnitColCount = 4,
            mUnitWidth = 150,
            mUnitHeight = 180,
            mSpanHorizontal = 50,
            mSpanVertical = 10,
        };
        for (int i = 0; i < LevelConfigController.UnitCount; i++)
        {
            cfg.mLevelUnitList.Add(new LevelUnit { mUnitGoalScore = 100, mIsFinished = i == 0 });
        }
        return cfg;
    }

    public static string ProgressPath(string dataFolder) => Path.Combine(dataFolder, ConstDef.CFG_LEVEL_PART_PATH_1);

    public static void WriteProgress(string dataFolder, UILayoutYamlCfg cfg) =>
        EncipheredYamlFile.Write(ProgressPath(dataFolder), cfg);

    public static UILayoutYamlCfg ReadProgress(string dataFolder) =>
        EncipheredYamlFile.Read<UILayoutYamlCfg>(ProgressPath(dataFolder));
}
