using FruitRails.Game.Config;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Testing.Fixtures;

/// <summary>
/// Small level lists shaped like the catalogue's (tags, layers, names, defaults), and a writer that enciphers
/// them into a level file so a real play scene can load them. Records are plain: tweak fields after building.
/// </summary>
public static class LevelFixtures
{
    /// <summary>Spline template of the level scene that fixture rails copy unless told otherwise.</summary>
    public const string DefaultRailSource = "_CS_1_1_c_ref_";

    /// <summary>A level as the catalogue starts one: unlocked, 12 bullets, no goals, gun at 0.43_-0.57.</summary>
    public static LevelInfoDes Level(int index, int goalScore = -1, int goalHits = -1, int bullets = 12, int timeLeft = 0)
    {
        var level = new LevelInfoDes(index, false, false, 0, 0, 0, null,
            ValueText.Format(ConstDef.FORMAT_GUN_POS, 0.43f, -0.57f), 1);
        level.setStateAndGoal(true, goalScore, goalHits, bullets, timeLeft);
        return level;
    }

    /// <summary>A producing rail named "_CS_{level}_{index + 1}_obj_" with tag "path" on the fruit layer.</summary>
    public static RailInfo Rail(int levelIndex, int railIndex, float speed = 0.5f, string source = DefaultRailSource,
        string position = "0_0_0", string weapon = "", int fragmentLength = 30, int onlineCount = 12, int ctrlCount = 4,
        ERailProduceType produceType = ERailProduceType.EProduce, ERailEndType endType = ERailEndType.EDestroy,
        MoveDirection direction = MoveDirection.Forward, string? imageName = "_IMG_CS_1_")
    {
        var rail = new RailInfo(railIndex, RailName(levelIndex, railIndex), position, "0_0_0_1", "1_1_1", "", "path",
            ConstDef.LAYER_FRUIT);
        RailImageInfo? image = imageName is null ? null : new RailImageInfo(imageName, position, "0_0_0_1", "1_1_1", "", "", 0);
        rail.setRailControlInfo(source, produceType, endType, image, weapon, fragmentLength, direction, onlineCount,
            ctrlCount, speed, "rail_");
        rail.mToBeConnectedRailName = "";
        rail.mFailFlagName = "";
        return rail;
    }

    /// <summary>The name a fixture rail gets: "_CS_{level number}_{rail number}_obj_".</summary>
    public static string RailName(int levelIndex, int railIndex) => $"_CS_{levelIndex + 1}_{railIndex + 1}_obj_";

    /// <summary>An overflow judger decoration ("overlay_judger_{level}_{k}") for a rail's placeholder.</summary>
    public static MaskDecorationInfo Judger(int levelIndex, int number, string position = "0_0_0") =>
        new($"overlay_judger_{levelIndex + 1}_{number}", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_OVERLAY_REFERENCE,
            "overlay_judger_1", position, "0_0_0_1", "1_1_1", "", "", EFlagType.ENull);

    /// <summary>Level 1 of the catalogue in miniature: one rail at speed 0.5 with its judger, score goal 100, 20 bullets.</summary>
    public static LevelInfoDesList OneRail() => List(OneRailLevel(0));

    public static LevelInfoDes OneRailLevel(int index)
    {
        LevelInfoDes level = Level(index, goalScore: 100, bullets: 20);
        AddRail(level, Rail(index, 0), withJudger: true);
        return level;
    }

    /// <summary>One level with <paramref name="railCount"/> producing rails side by side, each with a judger.</summary>
    public static LevelInfoDesList SeveralRails(int railCount = 3, float speed = 0.5f)
    {
        LevelInfoDes level = Level(0, goalScore: 200, bullets: 20);
        for (int i = 0; i < railCount; i++)
        {
            AddRail(level, Rail(0, i, speed, position: ValueText.Format("0_{0}_0", 2f * i - (railCount - 1))), withJudger: true);
        }
        return List(level);
    }

    /// <summary>
    /// A chain: the first rail produces and hands its fruits over at its end to a second rail, which produces
    /// none itself and destroys them at its end.
    /// </summary>
    public static LevelInfoDesList Chain(float speed = 0.5f)
    {
        LevelInfoDes level = Level(0, goalHits: 5, bullets: 15);
        RailInfo feeder = Rail(0, 0, speed, endType: ERailEndType.ESwitchToOther);
        RailInfo receiver = Rail(0, 1, speed, produceType: ERailProduceType.ENotProduce, position: "0_-2_0");
        feeder.mToBeConnectedRailName = receiver.mName;
        AddRail(level, feeder, withJudger: true);
        AddRail(level, receiver, withJudger: false);
        return List(level);
    }

    /// <summary>A list of the given levels, re-indexed in order.</summary>
    public static LevelInfoDesList List(params LevelInfoDes[] levels)
    {
        var list = new LevelInfoDesList();
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i].mIndex = i;
            list.mLevelInfoList.Add(levels[i]);
        }
        return list;
    }

    public static void AddRail(LevelInfoDes level, RailInfo rail, bool withJudger)
    {
        level.mRailInfoList ??= [];
        level.mMaskDecorationList ??= [];
        rail.mIndex = level.mRailInfoList.Count;
        level.mRailInfoList.Add(rail);
        if (withJudger)
        {
            MaskDecorationInfo judger = Judger(level.mIndex, rail.mIndex + 1, rail.mPosition ?? "0_0_0");
            rail.mPlaceHolderName = judger.mName;
            level.mMaskDecorationList.Add(judger);
        }
    }

    /// <summary>Enciphers <paramref name="list"/> into "l_level_cfg.dat" in <paramref name="folder"/> and returns the path.</summary>
    /// <remarks>Write into a runtime's streaming-assets folder to make it the preset that the play scene loads.</remarks>
    public static string WriteLevelFile(string folder, LevelInfoDesList list)
    {
        string path = Path.Combine(folder, ConstDef.CFG_LEVEL_PATH_1);
        ConfigOperator.WriteLevelFile(path, list);
        return path;
    }
}
