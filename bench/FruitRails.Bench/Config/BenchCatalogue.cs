/*
 * Builds repeatable 60-level lists and puts them on disk, so that the loadYaml benchmarks have a
 * preset to read. Build fills a LevelInfoDesList through Level, WritePreset writes that list
 * through ConfigOperator into the streaming folder under a given root, and CopyShippedPreset puts
 * an existing level file in the same place instead. Nothing is random, so a size gives the same
 * levels on each run. The root folder is not deleted here; that is left to the caller.
 */
using FruitRails.Engine.Storage;
using FruitRails.Game.Config;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Bench.Config;

/// <summary>Level lists of the catalogue's shape at 60 levels, and a folder pair holding one as the preset.</summary>
public static class BenchCatalogue
{
    // Rails and decorations per level as the shipped catalogue has them (level 50: 16 rails, 96 decorations).
    private static readonly int[] s_rails =
    [
        1, 2, 1, 1, 2, 2, 1, 1, 2, 2, 1, 2, 1, 1, 1, 2, 2, 2, 1, 2, 5, 1, 2, 2, 2, 3, 1, 1, 1, 1,
        1, 1, 2, 1, 1, 4, 6, 8, 6, 6, 2, 4, 4, 5, 6, 6, 6, 3, 6, 16, 8, 8, 6, 6, 1, 2, 8, 3, 4, 6,
    ];

    /// <summary>
    /// Runs parallel to s_rails: entry i of both arrays belongs to level index i, so both need 60
    /// entries or Build reads past the end.
    /// </summary>
    private static readonly int[] s_decorations =
    [
        1, 2, 2, 2, 1, 2, 2, 1, 2, 2, 4, 2, 2, 1, 5, 2, 2, 4, 7, 6, 9, 1, 6, 2, 2, 3, 1, 1, 2, 4,
        0, 4, 0, 6, 1, 4, 6, 0, 0, 0, 8, 16, 14, 24, 24, 24, 21, 12, 30, 96, 30, 30, 30, 22, 3, 1, 30, 9, 10, 20,
    ];

    /// <summary>"catalogue": the shipped catalogue's counts; "worst": 16 rails and 96 decorations in every level.</summary>
    public static LevelInfoDesList Build(string size)
    {
        var list = new LevelInfoDesList();
        for (int i = 0; i < 60; i++)
        {
            // A size other than "worst" gets the catalogue counts, so a misspelt size raises no
            // error.
            bool worst = size == "worst";
            list.mLevelInfoList.Add(Level(i, worst ? 16 : s_rails[i], worst ? 96 : s_decorations[i]));
        }
        return list;
    }

    public static AppFolders WritePreset(string root, string size)
    {
        // ColdLoadYaml rebuilds these paths from the root in its child process, so the names
        // "data" and "streaming" must stay the same in both places.
        var folders = new AppFolders(Path.Combine(root, "data"), Path.Combine(root, "streaming"));
        Directory.CreateDirectory(folders.StreamingAssetsPath);
        ConfigOperator.WriteLevelFile(Path.Combine(folders.StreamingAssetsPath, ConstDef.CFG_LEVEL_PATH_1), Build(size));
        return folders;
    }

    /// <summary>The level file that ships beside the bench (the game's streaming assets), if the catalogue has made one.</summary>
    public static string? ShippedLevelFile()
    {
        // Looks beside the running program, not in the working directory.
        string path = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", ConstDef.CFG_LEVEL_PATH_1);
        return File.Exists(path) ? path : null;
    }

    /// <summary>A folder pair holding the shipped level file as the preset.</summary>
    public static AppFolders CopyShippedPreset(string root, string shipped)
    {
        var folders = new AppFolders(Path.Combine(root, "data"), Path.Combine(root, "streaming"));
        Directory.CreateDirectory(folders.StreamingAssetsPath);
        // File.Copy without an overwrite flag throws if the target exists, so each call needs a
        // fresh root.
        File.Copy(shipped, Path.Combine(folders.StreamingAssetsPath, ConstDef.CFG_LEVEL_PATH_1));
        return folders;
    }

    private static LevelInfoDes Level(int index, int railCount, int decorationCount)
    {
        var level = new LevelInfoDes(index, false, false, 0, 0, 0, null, "0.43_-0.57", 1);
        // Every third level, starting with index 0, takes BULLET_INIFINITE and 60; the others take
        // 40 and 0, so the file holds both kinds.
        level.setStateAndGoal(true, 800, -1, index % 3 == 0 ? ConstDef.BULLET_INIFINITE : 40, index % 3 == 0 ? 60 : 0);
        level.mGunInfo = new GunInfo("-10.8_-4.21", null, null, false, EGunMotionType.ESplinePath)
        {
            mMotionInfo = "_CS_GUN_3_1_uc_ref_",
            mMoveSpeed = 2.5f,
        };
        for (int r = 0; r < railCount; r++)
        {
            // Names count from 1 while ids count from 0: index 49 with r = 0 gives _CS_50_1_obj_.
            var rail = new RailInfo(r, $"_CS_{index + 1}_{r + 1}_obj_", $"{r * 0.37f - 3.1f}_{1.25f - r * 0.6f}_0",
                "0_0_0.38268343_0.9238795", "1.05_0.95_1", "", "path", ConstDef.LAYER_FRUIT);
            // The remainders make rails share a few names: r = 9 gets bgrail_2 here and
            // _CS_3_2_uc_ref_ below.
            var image = new RailImageInfo($"bgrail_{r % 7}", "0.5_-1.25_0", "0_0_0_1", "1_1_1", "", "", 0);
            rail.setRailControlInfo($"_CS_3_{r % 4 + 1}_uc_ref_", ERailProduceType.EProduce, ERailEndType.EDestroy, image,
                "t2s0s2s4_t3s1s3s5", 30, MoveDirection.Forward, 12, 4, 0.5f + r * 0.1f, "rail_");
            rail.mTransformList!.Add(new TransformVector(r, ERailActionType.ERotate, "0_0_90", 3f));
            rail.mTransformList.Add(new TransformVector(r, ERailActionType.EMove, "1_2.5_0", 1.5f));
            rail.mToBeConnectedRailName = "";
            rail.mFailFlagName = $"fail_flag_{index + 1}_{r + 1}";
            rail.mPlaceHolderName = $"overlay_judger_{index + 1}_{r + 1}";
            level.mRailInfoList!.Add(rail);
        }
        for (int d = 0; d < decorationCount; d++)
        {
            var decoration = new MaskDecorationInfo($"square_mask_{index + 1}_{d + 1}", ConstDef.TAG_SPRITE_MASK,
                ConstDef.LAYER_SHELTERE_MASK, "square_mask", $"{d * 0.21f - 9f}_{d * -0.07f + 4f}_0", "0_0_0_1", "0.5_0.5_1",
                "", "", EFlagType.ENull);
            // One transform per decoration, so a worst level has 96 of these beside the 32 of its
            // 16 rails.
            decoration.mTransformList!.Add(new TransformVector(0, ERailActionType.EScale, "1.2_1.2_1", 0.75f));
            level.mMaskDecorationList!.Add(decoration);
        }
        return level;
    }
}
