/*
 * Saves and loads the level progress record through the game's level controller, inside a runtime
 * built on the test folder. Save spreads one generation number over the passed level and the score
 * of each unit. LoadGeneration reads the passed level back and recomputes the scores from it, so a
 * record mixed from two saves is caught.
 */
using FruitRails.Engine;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;

namespace FruitRails.Reliability.Kill;

/// <summary>The progress file: <see cref="LevelConfigController.saveYaml"/>, read back by <see cref="LevelConfigController.loadlYaml"/>.</summary>
public sealed class ProgressFile : SavedFile
{
    private readonly Runtime _runtime;
    private UILayoutYamlCfg? _record;

    public ProgressFile(string folder)
        : base(folder)
    {
        _runtime = GameRuntime.Create(folder);
    }

    public override string FilePath => Path.Combine(Folder, ConstDef.CFG_LEVEL_PART_PATH_1);

    private LevelConfigController Controller => LevelConfigController.For(_runtime);

    public override void Save(int generation)
    {
        // The record is loaded once and then changed in place, so later saves reuse its list of
        // levels without reading the file again.
        _record ??= Controller.loadlYaml();
        _record.mPassedLevel = generation;
        for (int i = 0; i < _record.mLevelUnitList.Count; i++)
        {
            _record.mLevelUnitList[i].mUnitGetScore = Generation.Score(generation, i);
            // The number of finished levels varies with the generation and is at least one: with
            // 10 levels, generation 23 gives 23 % 10 = 3, so indexes 0 to 3 are finished.
            _record.mLevelUnitList[i].mIsFinished = i <= generation % _record.mLevelUnitList.Count;
        }
        Controller.saveYaml(_record);
    }

    protected override int LoadGeneration()
    {
        bool existed = File.Exists(FilePath);
        UILayoutYamlCfg record = Controller.loadlYaml();
        int generation = record.mPassedLevel;
        Expect(existed || generation == 0, "a fresh progress file holds a generation");
        // Generation 0 means nothing was saved yet, so there are no derived scores to compare.
        if (generation > 0)
        {
            for (int i = 0; i < record.mLevelUnitList.Count; i++)
            {
                Expect(record.mLevelUnitList[i].mUnitGetScore == Generation.Score(generation, i), $"{FilePath} holds generation {generation} with another generation's score at level {i + 1}");
            }
        }
        return generation;
    }

    protected override void Dispose(bool disposing)
    {
        _runtime.Dispose();
        base.Dispose(disposing);
    }
}
