using System.Numerics;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Desktop.Tests.Hud;

/// <summary>The HUD of a level in play and the pass page, as the window draws them.</summary>
public sealed class HudScreenshotTests
{
    // level 1: the gun stands under a fixed apple and points up; one bullet, goal 5: the hit passes it with three
    // stars. The progress file wants all sixty levels, so the others are plain copies. The list is the preset
    // file of its own assets folder, so the shipped catalogue does not replace it.
    private static string AssetsDir()
    {
        string dir = Directory.CreateTempSubdirectory("fruitrails-hud-shot-").FullName;
        var list = new LevelInfoDesList();
        for (int i = 0; i < 60; i++)
        {
            var level = new LevelInfoDes(i, i == 0, false, 0, 0, 0, null, "0_-4", 0);
            level.setStateAndGoal(i == 0, 5, -1, 1, 0);
            level.mGunInfo = new GunInfo { mPositionInfo = "0_-4", mMotionType = EGunMotionType.EAutoShot };
            level.mRailInfoList = [];
            level.mMaskDecorationList =
            [
                new MaskDecorationInfo("fixed_apple", ConstDef.TAG_CLONE_FRUIT_H, ConstDef.LAYER_FRUIT_H, "obs_fr_1", "0_0_0",
                    "0_0_0_1", "1_1_1", "", "", EFlagType.ENull),
            ];
            list.mLevelInfoList.Add(level);
        }
        ConfigOperator.WriteLevelFile(Path.Combine(dir, ConstDef.CFG_LEVEL_PATH_1), list);
        return dir;
    }

    [PlaySceneFact]
    public void The_HUD_of_a_level_in_play_and_the_pass_page_with_its_stars_are_drawn()
    {
        string play = DesktopApp.TempFile("play.png");
        string pass = DesktopApp.TempFile("pass.png");
        string script = DesktopApp.TempFile("input.txt");
        File.WriteAllText(script, $"""
            # after the goal banner (2.4 s) and the rocks of the goal card and the motion icon the HUD rests; then one shot at the apple
            frame 330 screenshot {play}
            frame 340 press world 4 1
            frame 341 release world 4 1
            frame 700 screenshot {pass}
            frame 700 quit
            """);

        DesktopApp.Result run = DesktopApp.Run(["--scene", ConstDef.SCENE_MAIN_EN, "--size", "1280x720", "--frames", "900", "--input", script],
            dataDir: Directory.CreateTempSubdirectory("fruitrails-hud-data-").FullName, streamingAssetsDir: AssetsDir());

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        using (var pic = new Picture(play))
        {
            foreach ((string name, Vector2 at) in HudRegions)
            {
                Assert.True(NotBackground(pic, at), $"the HUD's {name} is not drawn at {at}: {pic.AtWorld(at)}");
            }
        }
        using (var pic = new Picture(pass))
        {
            Assert.True(NotBackground(pic, new Vector2(0f, 0f)), "the pass page's card is not drawn");
            foreach (float x in new[] { -2.3f, 0f, 2.3f })
            {
                (int r, int g, int b) = pic.AtWorld(new Vector2(x, x == 0f ? 1.7f : 1.35f));
                Assert.True(r > 200 && g > 150 && b < 120, $"no gold star at x = {x}: {(r, g, b)}");
            }
        }
    }

    /// <summary>Points inside the goal card, the motion icon, the bullets box and the score box.</summary>
    private static readonly (string, Vector2)[] HudRegions =
    [
        ("goal card", new Vector2(-9.2f, HudSceneParts.TopRow)),
        ("motion icon", new Vector2(-6.2f, HudSceneParts.TopRow)),
        ("bullets box", new Vector2(-3.0f, HudSceneParts.TopRow - 0.25f)),
        ("score box", new Vector2(10.6f, HudSceneParts.TopRow)),
        ("gun", new Vector2(0f, -4f)),
    ];

    private static bool NotBackground(Picture pic, Vector2 world) =>
        Picture.Distance(pic.AtWorld(world), ArtSample.At("bg_play", world, pic.Camera.Scale)) > 24;
}
