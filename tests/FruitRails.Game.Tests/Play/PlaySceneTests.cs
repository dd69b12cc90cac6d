/*
 * Covers the play scene from three sides: the objects and resources it offers once built, the
 * context that hands those objects out, and a level played with the optional parts removed. The
 * first test inspects the scene without starting play, while the other two call Playing() first.
 * PlaySceneContext answers only while the play scene is the active one, so code that holds a
 * runtime has to expect null from it after a scene change.
 */
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Play;

/// <summary>The play scene as built: its named objects and resources, and a level that runs without HUD or gun.</summary>
public class PlaySceneTests
{
    [Fact]
    public void The_scene_holds_the_named_objects_and_every_resource_the_level_records_name()
    {
        using var play = new PlayHost(LevelFixtures.List(PlayHost.LineLevel()));

        foreach (string name in (string[])["GameController", "Canvas", "Canvas_Tip", "PanelCanvas"])
        {
            Assert.NotNull(play.Host.Find(name));
        }
        foreach (string page in (string[])[ConstDef.UI_PASS_PAGE, ConstDef.UI_FAIL_PAGE, "Network_Fail_Panel", "panel_canvas_bg"])
        {
            // Searching from PanelCanvas also pins down where the pages hang, not just that they
            // exist.
            Assert.NotNull(play.Host.Find("PanelCanvas")!.Transform.Find(page));
        }
        var resources = play.Runtime.Resources;
        for (int c = 1; c <= 14; c++)
        {
            Assert.NotNull(resources.LoadSprite(PlayAssets.FruitPath(c)));
            Assert.NotNull(resources.LoadMaterial("Material/mat_" + c));
        }
        foreach (string prefab in (string[])["circle_obs_prefab_explodable", "overlay_judger_1", "cup", "sp_mask_1", "decoration_wood_straight",
            "decoration_wood_polygon_1", "decoration_wood_polygon_2", "decoration_wood_s", "decoration_wood_s_l", "gate", "gate_empty",
            "gate_end", "square_mask", "side_block", "side_block_1", "side_block_2", "side_block_3", "side_block_4", "brick", "bowl", "bowl_1"])
        {
            Assert.NotNull(resources.LoadTemplate("prefab/" + prefab));
        }
        foreach (string sprite in (string[])["short_wood", "wood_straight", "decoration_wood_straight"])
        {
            Assert.NotNull(resources.LoadSprite("Sprites/" + sprite));
        }
        // A resource that loads is not enough: the log must also be free of messages saying that
        // something stands in for it.
        Assert.DoesNotContain(play.Host.Log.Captured, l => l.Contains("stands in", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scene_hands_out_its_named_objects_while_shown_and_nothing_once_another_scene_replaced_it()
    {
        using var play = new PlayHost(LevelFixtures.List(PlayHost.LineLevel()));
        play.Playing();

        PlaySceneContext scene = PlaySceneContext.Of(play.Runtime)!;
        Assert.Same(play.Host.Find("GameController"), scene.GameController);
        Assert.Same(play.Host.Find("Canvas"), scene.Canvas);
        Assert.Same(play.Controller, scene.Play);
        Assert.Same(play.Host.Find("Canvas")!.GetComponent<UIInfoListener>(), scene.Hud);

        // the buttons and the host still reach the controller by its object's name
        Assert.True(play.Runtime.SendMessage("GameController", "returnToSelectLevelUI"));
        // The scene change requested by the message is complete only after a step.
        play.Step();

        Assert.Equal(ConstDef.SCENE_SELECT_LEVEL_EN, play.Runtime.Scenes.ActiveScene.Name);
        Assert.Null(PlaySceneContext.Of(play.Runtime));
    }

    [Fact]
    public void A_level_runs_to_its_result_in_a_scene_without_HUD_goal_tip_sound_or_gun()
    {
        LevelInfoDes level = PlayHost.LineLevel(goalScore: 100);
        PlayHost.LineRail(level, 2f, ctrlCount: 1);
        // Only the controller survives on these three objects, and it has no gun template, so each
        // use of the HUD, tip, sound or gun must cope with its absence.
        using var play = new PlayHost(LevelFixtures.List(level), part: scene =>
        {
            scene.Controller.mGunTemplate = null;
            foreach (GameObject go in (GameObject[])[scene.Canvas, scene.CanvasTip, scene.GameController])
            {
                // ToArray takes a copy first, so destroying components cannot disturb the
                // enumeration.
                foreach (Component c in go.Components.Where(c => c is not MainController).ToArray())
                {
                    scene.Runtime.Destroy(c);
                }
            }
        });
        MainController game = play.Playing().Controller;
        Assert.Null(game.mUIInfoListener);
        // Four hits in a row score 10 + 20 + 30 + 40 = 100, exactly the goal, so four fruits must
        // be standing first.
        Assert.True(play.Host.Until(() => play.Fruits(0).Count >= 4, 300));

        for (int i = 0; i < 4; i++)
        {
            play.Hit(play.Fruits(0)[0]);
        }
        game.onOneShot();
        // Emptying the bullets makes the next call decide the level, without firing the rest.
        game.mBulletLeft = 0;
        game.canShotOrNot();

        Assert.Equal(100f, game.mGotScore);
        Assert.Equal(MainController.EPlayState.EStop, game.mGameState);
        Assert.True(play.Runtime.FindIncludingInactive(ConstDef.UI_PASS_PAGE)!.ActiveSelf);
        Assert.Equal(100, play.Records.getUnitScore(0));
    }
}
