using System.Globalization;
using BenchmarkDotNet.Attributes;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Net;
using FruitRails.Game.Account;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Game.Progress;
using FruitRails.Game.Scenes;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Bench.Play;

/// <summary>
/// One frame of the real play scene on the busiest level shape: 16 producing rails full of fruits (about 300 on
/// the field, moving, shaking every 120th frame), 96 decorations (judgers, cups, shelters, masks, gates, blocks, a
/// third of them moving or turning), the gun turning. Baseline: a frame of the same scene on a level with no rails
/// or decorations. Goal: at most 2 ms per frame and no allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class BusiestLevelBench
{
    private const int Rails = 16;
    private const int FruitsPerRail = 19;

    private HeadlessHost _busy = null!;
    private HeadlessHost _empty = null!;
    private string _busyAssets = null!;
    private string _emptyAssets = null!;

    /// <summary>Fruits on the field once the rails are full.</summary>
    public int FruitCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        (_busy, _busyAssets) = Start(Busiest());
        (_empty, _emptyAssets) = Start(EmptyLevel());
        MainController game = _busy.Require("GameController").GetComponent<MainController>()!;
        // fill every rail (production waits for each judger to clear), then settle
        _busy.Until(() => game.mPathObjList.Sum(p => p.mAllObsList.Count) >= Rails * FruitsPerRail, 60 * 120);
        _busy.Step(240);
        _empty.Step(240);
        FruitCount = game.mPathObjList.Sum(p => p.mAllObsList.Count);
        Console.WriteLine($"// busiest level: {FruitCount} fruits on {game.mPathObjList.Count} rails, {game.mDecorationImageList.Count} decorations");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _busy.Dispose();
        _empty.Dispose();
        Directory.Delete(_busyAssets, true);
        Directory.Delete(_emptyAssets, true);
    }

    [Benchmark(Baseline = true)]
    public void EmptyLevelFrame() => _empty.Step();

    [Benchmark]
    public void BusiestLevelFrame() => _busy.Step();

    private static (HeadlessHost Host, string Assets) Start(LevelInfoDesList levels)
    {
        string assets = Path.Combine(Path.GetTempPath(), "fruitrails-bench-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        WriteLevelFile(Path.Combine(assets, ConstDef.CFG_LEVEL_PATH_1), levels);
        // the game's own records, on the host's throwaway data folder, with no server to reach
        var host = new HeadlessHost(runtime =>
        {
            GamePlayScene.Register(runtime);
            AccountPlayRecords.Install(runtime);
        }, new HeadlessOptions { StreamingAssetsFolder = assets, ThrowOnComponentError = false, HttpHandler = new OfflineHttpHandler() });
        host.LoadScene(ConstDef.SCENE_MAIN_EN);
        host.Step();
        MainController game = host.Require("GameController").GetComponent<MainController>()!;
        host.Until(() => game.mGameState == MainController.EPlayState.EPlaying, 600);
        return (host, assets);
    }

    private static LevelInfoDes Level()
    {
        var level = new LevelInfoDes(0, false, false, 0, 0, 0, null, "0.43_-0.57", 1);
        level.setStateAndGoal(true, 800, -1, ConstDef.BULLET_INIFINITE, 0);
        return level;
    }

    internal static LevelInfoDesList EmptyLevel() => FileOf(Level());

    /// <summary>A level file with <paramref name="first"/> as level 1, and empty levels after it for the progress file's 60 units.</summary>
    private static LevelInfoDesList FileOf(LevelInfoDes first)
    {
        var list = new LevelInfoDesList();
        list.mLevelInfoList.Add(first);
        while (list.mLevelInfoList.Count < LevelConfigController.UnitCount)
        {
            list.mLevelInfoList.Add(Level());
        }
        return list;
    }

    /// <summary>16 closed oval rails in a 4 × 4 grid, each with its judger, and 80 more decorations around them.</summary>
    internal static LevelInfoDesList Busiest()
    {
        LevelInfoDes level = Level();
        string[] kinds = ["cup", "decoration_wood_straight", "square_mask", "gate", "side_block"];
        int d = 0;
        for (int i = 0; i < Rails; i++)
        {
            float x = -8.4f + (i % 4 * 5.6f);
            float y = -3.3f + (i / 4 * 2.4f);
            string pos = Text(x, y);
            var rail = new RailInfo(i, $"_CS_1_{i + 1}_obj_", pos, "", "0.42_0.36_1", "", "path", ConstDef.LAYER_FRUIT);
            // the sample loop scaled to 2.7 × 1.15 units: about 13 units round, 19 fruits 0.7 apart
            rail.setRailControlInfo("_CS_1_1_c_ref_", ERailProduceType.EProduce, ERailEndType.EDestroy, null,
                "t6s3_t2s9", 20, MoveDirection.Forward, FruitsPerRail, 1, 1.2f, "rail_");
            rail.mToBeConnectedRailName = "";
            rail.mFailFlagName = "";
            // a judger at each rail's start counts the fruits looping past; as the rail's placeholder it would hold
            // production back whenever one passes, and the rails would never fill
            rail.mPlaceHolderName = "";
            level.mRailInfoList!.Add(rail);
            level.mMaskDecorationList!.Add(new MaskDecorationInfo($"overlay_judger_1_{i + 1}", ConstDef.TAG_TEMPLATE,
                ConstDef.LAYER_OVERLAY_REFERENCE, "overlay_judger_1", Text(x + 2.7f, y), "", "", "", "", EFlagType.ENull));
            d++;
        }
        for (int k = 0; d < 96; k++, d++)
        {
            string kind = kinds[k % kinds.Length];
            string tag = kind == "square_mask" ? ConstDef.TAG_SPRITE_MASK : ConstDef.TAG_TEMPLATE;
            int layer = kind switch
            {
                "square_mask" => ConstDef.LAYER_SHELTERE_MASK,
                "decoration_wood_straight" => ConstDef.LAYER_SHELTERE_WOOD,
                "side_block" => ConstDef.LAYER_BLOCK_V,
                _ => ConstDef.LAYER_DECORATION,
            };
            var decoration = new MaskDecorationInfo($"{kind}_1_{k + 1}", tag, layer, kind,
                Text(-10.5f + (k % 16 * 1.4f), -4.8f + (k / 16 * 1.9f)), "", "0.5_0.5_1", "", "", EFlagType.ENull);
            if (k % 3 == 0)
            {
                decoration.mTransformList!.Add(k % 2 == 0
                    ? new TransformVector(0, ERailActionType.EMove, Text(1, -10.5f + (k % 16 * 1.4f) + 0.6f), 2f)
                    : new TransformVector(0, ERailActionType.ERotate, "0_0_90", 3f));
            }
            level.mMaskDecorationList!.Add(decoration);
        }
        return FileOf(level);
    }

    private static string Text(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"{x}_{y}_0");
}
