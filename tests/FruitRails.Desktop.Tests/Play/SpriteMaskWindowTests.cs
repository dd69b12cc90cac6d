using System.Globalization;
using System.Numerics;
using FruitRails.Desktop.Tests.Hud;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Config;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Desktop.Tests.Play;

/// <summary>A level's sprite mask (the bush of level 3) as the window draws it over the fruits of the play scene.</summary>
public sealed class SpriteMaskWindowTests
{
    [PlaySceneFact]
    public void A_fruit_under_the_bush_does_not_show_through_it_and_one_beside_it_shows()
    {
        (string withFruits, Vector2 under, Vector2 beside) = Level(fruits: true);
        (string bare, _, _) = Level(fruits: false);

        using Picture shown = Shot(withFruits);
        using Picture reference = Shot(bare);

        // the same frame of the same scene: the fruit under the half-transparent bush is masked away, so the bush
        // looks as it does with no fruit behind it; drawn without the mask, the fruit would tint it
        foreach (Vector2 d in (Vector2[])[Vector2.Zero, new(0.1f, 0.05f), new(-0.08f, -0.06f)])
        {
            Assert.True(Picture.Distance(shown.AtWorld(under + d), reference.AtWorld(under + d)) <= 12,
                $"under the bush at {under + d}: {shown.AtWorld(under + d)} against {reference.AtWorld(under + d)} without a fruit");
        }
        Assert.True(Picture.Distance(shown.AtWorld(beside), reference.AtWorld(beside)) > 60,
            $"beside the bush the fruit shows: {shown.AtWorld(beside)} against {reference.AtWorld(beside)}");
    }

    /// <summary>
    /// Level 3 of the shipped file as level 1 of a preset of its own: its bush, a gun standing in a corner, and
    /// (with <paramref name="fruits"/>) two single-point rails whose fruit stands still, one at the bush's centre and
    /// one clear of it. Single points lay no rail bed, so the two pictures differ by the fruits only.
    /// </summary>
    private static (string Assets, Vector2 Under, Vector2 Beside) Level(bool fruits)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", ConstDef.CFG_LEVEL_PATH_1);
        Assert.True(File.Exists(shipped), $"the shipped level file is not beside the app: {shipped}");
        LevelInfoDesList list = ReadLevelFile(shipped);
        LevelInfoDes level = list.mLevelInfoList[2];
        MaskDecorationInfo bush = level.mMaskDecorationList!.Single(d => d.mImgName == "sp_mask_1");
        string[] at = bush.mPosition!.Split('_');
        var under = new Vector2(float.Parse(at[0], CultureInfo.InvariantCulture), float.Parse(at[1], CultureInfo.InvariantCulture));
        Vector2 beside = under + new Vector2(under.X > 0 ? -4f : 4f, 0f);
        level.mMaskDecorationList = [bush];
        level.mGunInfo = new GunInfo { mPositionInfo = "-10_-4.5", mMotionType = EGunMotionType.EAutoShot };
        level.mRailInfoList = fruits ? [Point(0, under), Point(1, beside)] : [];
        var preset = new LevelInfoDesList();
        preset.mLevelInfoList.Add(level);
        preset.mLevelInfoList.AddRange(list.mLevelInfoList.Skip(1));
        string dir = Directory.CreateTempSubdirectory("fruitrails-mask-level-").FullName;
        WriteLevelFile(Path.Combine(dir, ConstDef.CFG_LEVEL_PATH_1), preset);
        return (dir, under, beside);
    }

    private static RailInfo Point(int k, Vector2 at)
    {
        string position = string.Create(CultureInfo.InvariantCulture, $"{at.X}_{at.Y}_0");
        var rail = new RailInfo(k, $"_CS_1_{k + 1}_obj_", position, "0_0_0_1", "1_1_1", "", "path", ConstDef.LAYER_FRUIT);
        rail.setRailControlInfo("_CS_point_ref_", ERailProduceType.EProduce, ERailEndType.ENull, null, "", 1, MoveDirection.Forward, 1, 1, 0f, "rail_");
        rail.mToBeConnectedRailName = "";
        rail.mFailFlagName = "";
        return rail;
    }

    private static Picture Shot(string assets)
    {
        string shot = DesktopApp.TempFile("mask.png");
        DesktopApp.Result run = DesktopApp.Run(["--scene", ConstDef.SCENE_MAIN_EN, "--size", "1280x720", "--frames", "1000", "--screenshot", shot],
            dataDir: Directory.CreateTempSubdirectory("fruitrails-mask-data-").FullName, streamingAssetsDir: assets, timeoutSeconds: 240);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return new Picture(shot);
    }
}
