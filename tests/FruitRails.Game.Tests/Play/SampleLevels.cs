using FruitRails.Game.Assets.Templates;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Play;

/// <summary>
/// A few playable levels on the sample rail templates, until the catalogue ships the real sixty. The test plays
/// each for a few seconds; with FRUITRAILS_SAMPLE_LEVELS_OUT set to a folder it also writes them there as the level
/// file ("l_level_cfg.dat"), which the play scene of the desktop game then loads from its data folder.
/// </summary>
public class SampleLevels
{
    public static LevelInfoDesList All()
    {
        // 1: one loop round the gun, score goal
        LevelInfoDes loop = LevelFixtures.Level(0, goalScore: 100, bullets: 20);
        RailInfo r1 = Rail(loop, SampleRailTemplates.Loop, "0_0.3_0", speed: 1.2f, ctrl: 1, online: 12);
        Judger(loop, r1, "6.5_0.3_0");

        // 2: a wave with stones, a bonus fruit, a cup at its end and a mask over its middle
        LevelInfoDes wave = LevelFixtures.Level(1, goalScore: 200, bullets: 20);
        Rail(wave, SampleRailTemplates.Wave, "0_0_0", speed: 1f, ctrl: 1, online: 10, weapon: "t6s2s5s8_t4s3", slots: 10,
            end: ERailEndType.EDerail);
        Decoration(wave, "cup_2_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_DECORATION, "cup", "10.6_1.4_0");
        Decoration(wave, "_Sprite_Mask_2_1_", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_MASK, "sp_mask_1", "0_2.6_-1");
        Decoration(wave, "mask_2_1", ConstDef.TAG_MASK, ConstDef.LAYER_SHELTERE_WOOD, "short_wood", "-4_-2_0");

        // 3: a chain: the upper rail hands over to the lower one, which drops its fruits into a cup; the level fails
        // when the pile in the cup reaches the height of the gate beside it
        LevelInfoDes chain = LevelFixtures.Level(2, goalHits: 5, bullets: 30);
        RailInfo upper = Rail(chain, SampleRailTemplates.ChainUpper, "0_0_0", speed: 1.2f, ctrl: 1, online: 6,
            end: ERailEndType.ESwitchToOther);
        RailInfo lower = Rail(chain, SampleRailTemplates.ChainLower, "0_0_0", speed: 1.2f, ctrl: 1, online: 8,
            produce: ERailProduceType.ENotProduce, end: ERailEndType.EDerail);
        upper.mToBeConnectedRailName = lower.mName;
        lower.mLayerId = ConstDef.LAYER_FRUIT_H;
        lower.mFailFlagName = "gate_3_1";
        Judger(chain, upper, "10.4_3.6_0");
        Decoration(chain, "cup_3_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_DECORATION, "cup", "8.4_-3_0");
        Decoration(chain, "gate_3_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_DECORATION, "gate", "10.2_-2.6_0");
        Decoration(chain, "square_mask_3_1", ConstDef.TAG_SPRITE_MASK, ConstDef.LAYER_SHELTERE_MASK, "square_mask", "-9.8_0.8_0");

        // 4: a minute with unlimited bullets: bombs, tools, jelly and blinking fruits; shelters sweeping across
        LevelInfoDes timed = LevelFixtures.Level(3, goalScore: 600, bullets: ConstDef.BULLET_INIFINITE, timeLeft: 60);
        RailInfo r4 = Rail(timed, SampleRailTemplates.Loop, "0_0.3_0", speed: 1.5f, ctrl: 1, online: 14,
            weapon: "t1s6_t8s3_t7s9_t5s12_t3s15_t2s18", slots: 20);
        Judger(timed, r4, "6.5_0.3_0");
        for (int k = 1; k <= 2; k++)
        {
            MaskDecorationInfo wood = Decoration(timed, $"mask_4_{k}", ConstDef.TAG_MASK, ConstDef.LAYER_SHELTERE_WOOD,
                "wood_straight", k == 1 ? "-2_-2.2_0" : "2_2.4_0");
            wood.mTransformList = [new TransformVector(0, ERailActionType.EMove, k == 1 ? "1_2_0" : "1_-2_0", 4f)];
        }

        // 5: the gun travels along the bottom; two waves to reach
        LevelInfoDes travel = LevelFixtures.Level(4, goalScore: 300, bullets: 30);
        travel.mGunInfo = new GunInfo("10.88_-4.77", "", "", false, EGunMotionType.ESplinePath)
        {
            mMotionInfo = SampleRailTemplates.GunPath,
            mMoveSpeed = 2f,
        };
        Rail(travel, SampleRailTemplates.Wave, "0_0.6_0", speed: 1f, ctrl: 2, online: 10);
        Rail(travel, SampleRailTemplates.Wave, "0_-2.4_0", speed: 0.8f, ctrl: 2, online: 10, direction: MoveDirection.Forward,
            weapon: "t4s4", slots: 8, scale: "1_0.6_1");
        return LevelFixtures.List(loop, wave, chain, timed, travel);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_sample_level_builds_without_faults_and_fills_its_rails(int index)
    {
        LevelInfoDesList levels = All();
        using var play = new PlayHost(levels, index);
        MainController game = play.Playing().Controller;

        play.Seconds(6f);

        Assert.Empty(play.PlayErrors());
        Assert.Equal(levels.mLevelInfoList[index].mRailInfoList!.Count, game.mPathObjList.Count);
        Assert.True(play.Fruits(0).Count > 0);
        Assert.Equal(MainController.EPlayState.EPlaying, game.mGameState);
        if (Environment.GetEnvironmentVariable("FRUITRAILS_SAMPLE_LEVELS_OUT") is { Length: > 0 } folder && index == 0)
        {
            Directory.CreateDirectory(folder);
            LevelFixtures.WriteLevelFile(folder, levels);
        }
    }

    private static RailInfo Rail(LevelInfoDes level, string source, string position, float speed, int ctrl, int online,
        string weapon = "", int slots = 30, ERailProduceType produce = ERailProduceType.EProduce,
        ERailEndType end = ERailEndType.EDestroy, MoveDirection direction = MoveDirection.Forward, string scale = "1_1_1")
    {
        RailInfo rail = LevelFixtures.Rail(level.mIndex, level.mRailInfoList?.Count ?? 0, speed, source, position, weapon, slots,
            online, ctrl, produce, end, direction, imageName: null);
        rail.mScale = scale;
        LevelFixtures.AddRail(level, rail, withJudger: false);
        return rail;
    }

    private static void Judger(LevelInfoDes level, RailInfo rail, string position)
    {
        MaskDecorationInfo judger = LevelFixtures.Judger(level.mIndex, rail.mIndex + 1, position);
        rail.mPlaceHolderName = judger.mName;
        level.mMaskDecorationList!.Add(judger);
    }

    private static MaskDecorationInfo Decoration(LevelInfoDes level, string name, string tag, int layer, string image, string position)
    {
        var decoration = new MaskDecorationInfo(name, tag, layer, image, position, "", "", "", "", EFlagType.ENull);
        level.mMaskDecorationList!.Add(decoration);
        return decoration;
    }
}
