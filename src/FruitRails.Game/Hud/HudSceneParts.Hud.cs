using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Hud;

// The top row of the HUD and the goal banner.
public sealed partial class HudSceneParts
{
    private static CanvasUtility BuildHud(Runtime runtime, GameObject canvas)
    {
        Transform root = canvas.Transform;
        CanvasUtility hud = canvas.AddComponent<CanvasUtility>();

        // goal card, top left: level caption over the goal. It turns about its top-left corner, so the rock that
        // greets a level (twice the size) grows into the field instead of off the screen.
        GameObject corner = runtime.CreateObject("bt_goal", root);
        corner.Transform.LocalPosition = new Vector3(-11.5f, TopRow + 0.55f, 0f);
        Image goal = Picture(runtime, corner.Transform, "card", "UI/hud_goal", new Vector2(4.6f, 1.1f), new Vector2(2.3f, -0.55f));
        Picture(runtime, goal.Transform, "goal_icon", "UI/icon_score", new Vector2(0.62f, 0.62f), new Vector2(-1.72f, 0.02f));
        hud.mLevelUI = Label(runtime, goal.Transform, "level", CanvasUtility.LevelWord, 0.36f, new Vector2(3.2f, 0.45f), new Vector2(0.25f, 0.22f));
        hud.mGoalScoreUI = Label(runtime, goal.Transform, "goal", "", 0.38f, new Vector2(3.2f, 0.5f), new Vector2(0.25f, -0.2f), TextColorStrong);
        hud.mBtGoal = corner;
        GameObject end = runtime.CreateObject("pass_endpos", root);
        end.Transform.LocalPosition = new Vector3(-7.2f, TopRow + 0.22f, 0f);

        // the motion icon grows from its top edge, so its rock stays inside the field, between the card and the bullets
        Image note = Picture(runtime, root, "gun_note", "UI/gun_note_360", new Vector2(0.9f, 0.9f), new Vector2(-5.95f, TopRow + 0.45f));
        note.GameObject.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 1f);

        // bullets, with the unlimited sign in the number's place
        Image bullets = Picture(runtime, root, "bt_bullet", "UI/hud_box", new Vector2(2.5f, 0.86f), new Vector2(-3.7f, TopRow));
        Picture(runtime, bullets.Transform, "icon", "UI/icon_bullet", new Vector2(0.5f, 0.5f), new Vector2(-0.78f, 0.02f));
        hud.mBulletLeftUI = Label(runtime, bullets.Transform, "count", ConstDef.UI_BULLET_LEFT, 0.46f, new Vector2(1.5f, 0.6f), new Vector2(0.3f, 0f));
        Image limitless = Picture(runtime, root, "limitless", "UI/limitless", new Vector2(0.9f, 0.5f), new Vector2(-3.4f, TopRow));
        limitless.GameObject.SetActive(false);
        hud.mLimitlessImg = limitless;

        Image hits = Picture(runtime, root, "bt_hits", "UI/hud_box", new Vector2(2.5f, 0.86f), new Vector2(-0.9f, TopRow));
        Picture(runtime, hits.Transform, "icon", "UI/icon_hits", new Vector2(0.52f, 0.52f), new Vector2(-0.78f, 0.02f));
        hud.mHitsUI = Label(runtime, hits.Transform, "count", "0", 0.46f, new Vector2(1.5f, 0.6f), new Vector2(0.3f, 0f));

        Image time = Picture(runtime, root, "bt_time_left", "UI/hud_box", new Vector2(2.5f, 0.86f), new Vector2(1.9f, TopRow));
        Picture(runtime, time.Transform, "icon", "UI/icon_time", new Vector2(0.52f, 0.52f), new Vector2(-0.78f, 0.02f));
        hud.mTimeLeft = Label(runtime, time.Transform, "time", "00 : 0", 0.4f, new Vector2(1.6f, 0.6f), new Vector2(0.3f, 0f));
        time.GameObject.SetActive(false);

        // score box, top right: the flying fruits land here
        Image score = Picture(runtime, root, "bt_right_up", "UI/hud_score", new Vector2(3.6f, 1.0f), new Vector2(9.5f, TopRow));
        Picture(runtime, score.Transform, "icon", "UI/icon_score", new Vector2(0.62f, 0.62f), new Vector2(-1.22f, 0.02f));
        hud.mScoreUI = Label(runtime, score.Transform, "score", ConstDef.UI_SCORE + "0", 0.5f, new Vector2(2.4f, 0.7f), new Vector2(0.3f, 0f), TextColorStrong);

        // the hit-ratio slogan, shown by the gun's result display
        Image slogan = Picture(runtime, root, "slogan", "UI/slogan_10", new Vector2(2.6f, 0.9f), new Vector2(0f, 3.3f));
        slogan.GameObject.SetActive(false);
        return hud;
    }

    /// <summary>How far the goal card drops while it rocks at twice its size: its top then sits under the HUD's row.</summary>
    public const float GoalCardRockDrop = 1.2f;

    private static void BuildTip(Runtime runtime, GameObject canvasTip)
    {
        CanvasTipTool tip = canvasTip.AddComponent<CanvasTipTool>();
        // the banner waits above the screen and drops to the centre
        GameObject panel = runtime.CreateObject("tip_panel", canvasTip.Transform);
        panel.Transform.Position = new Vector3(0f, 8.8f, 0f);
        Picture(runtime, panel.Transform, "banner", "UI/tip_banner", new Vector2(10f, 1.9f), new Vector2(0f, 0f));
        tip.mText = Label(runtime, panel.Transform, "tip_text", "", 0.62f, new Vector2(8f, 0.9f), new Vector2(0f, 0.12f), TextColorStrong);
        tip.mPanel = panel;
    }

    private static readonly FruitRails.Engine.Rendering.Color TextColorStrong = FruitRails.Engine.Rendering.Color.FromHex("#7A3B12");
}
