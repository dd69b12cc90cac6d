using FruitRails.Engine.Storage;
using FruitRails.Game.Config;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Reliability.Kill;

/// <summary>The level working copy: <see cref="ConfigOperator.saveYaml"/>, read back by <see cref="ConfigOperator.loadYaml"/> with no preset.</summary>
public sealed class LevelWorkingCopy : SavedFile
{
    private readonly ConfigOperator _operator;
    private readonly List<LevelInfoDes> _levels;

    public LevelWorkingCopy(string folder)
        : base(folder)
    {
        // No preset beside it: the working copy is what loads.
        string noPreset = Path.Combine(folder, "no-preset");
        Directory.CreateDirectory(noPreset);
        _operator = new ConfigOperator(new AppFolders(folder, noPreset));
        _levels = ReadLevelFile(ShippedLevelFile).mLevelInfoList ?? [];
    }

    /// <summary>The preset level file that ships beside the game.</summary>
    public static string ShippedLevelFile => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", ConstDef.CFG_LEVEL_PATH_1);

    public override string FilePath => Path.Combine(Folder, ConstDef.CFG_LEVEL_PATH_1);

    public override void Save(int generation) => _operator.saveYaml(Build(generation));

    protected override int LoadGeneration()
    {
        if (!File.Exists(FilePath))
        {
            return 0;
        }
        LevelInfoDesList list = _operator.loadYaml();
        int generation = list.mTotalBlock;
        int count = LevelCount(generation);
        Expect(list.mLevelInfoList?.Count == count, $"{FilePath} holds generation {generation} with {list.mLevelInfoList?.Count} levels");
        Expect(list.mLevelInfoList![^1].mScore == Generation.Score(generation, count - 1), $"{FilePath} holds generation {generation} with another generation's last level");
        return generation;
    }

    // the shipped levels, as many as the generation says (so sizes vary), each scored by the generation
    private LevelInfoDesList Build(int generation)
    {
        var list = new LevelInfoDesList { mTotalBlock = generation, mLevelInfoList = [.. _levels.Take(LevelCount(generation))] };
        for (int i = 0; i < list.mLevelInfoList.Count; i++)
        {
            list.mLevelInfoList[i].mScore = Generation.Score(generation, i);
        }
        return list;
    }

    private int LevelCount(int generation) => 1 + (generation % Math.Max(1, _levels.Count));
}
