using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Hud;

// The goal-reached badge, the dimming backdrop and the three pages of "PanelCanvas".
public sealed partial class HudSceneParts
{
    public const string BackdropName = "panel_canvas_bg";
    public const string NetworkPanelName = "Network_Fail_Panel";

    private static readonly Vector2 CardSize = new(9.6f, 6.6f);

    /// <summary>Fills the pages; answers the pass page (it carries the stars).</summary>
    private static GameObject BuildPanels(Runtime runtime, GameObject panelCanvas)
    {
        Transform root = panelCanvas.Transform;
        GameObject backdrop = Child(runtime, root, BackdropName);
        backdrop.AddComponent<UIRect>().Size = new Vector2(60f, 30f);
        Image dim = backdrop.AddComponent<Image>();
        dim.Sprite = Sprite.Solid("panel_dim", new Vector2(1f, 1f));
        dim.Color = new Color(0.08f, 0.05f, 0.02f, 0.5f);
        // the backdrop takes every touch while a page is up
        dim.RaycastTarget = true;
        dim.FillsMargins = true;
        backdrop.SetActive(false);

        // the goal-reached badge: shown by the HUD, flies to the goal card, never stops a touch
        Image badge = Picture(runtime, root, "anim_pass", "UI/anim_pass", new Vector2(1.6f, 1.6f), Vector2.Zero);
        badge.Transform.LocalScale = Vector3.Zero;
        badge.GameObject.SetActive(false);
        // drawn under the backdrop and the pages: a page covers the badge, the backdrop dims it with the HUD
        backdrop.Transform.SetAsLastSibling();

        GameObject pass = Page(runtime, root, ConstDef.UI_PASS_PAGE, "UI/ribbon_pass", HudTexts.PassTitle, "UI/icon_pass");
        LightenStar stars = pass.AddComponent<LightenStar>();
        float[] xs = [-2.3f, 0f, 2.3f];
        float[] ys = [1.35f, 1.7f, 1.35f];
        var gold = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            Image slot = Picture(runtime, pass.Transform, "star_slot_" + (i + 1), "UI/star_slot", new Vector2(1.3f), new Vector2(xs[i], ys[i]));
            slot.Transform.LocalScale = new Vector3(1.5f);
            // the gold star sits on its slot: its scale (0 → 1.8 → 1.5) matches the slot's
            Image star = Picture(runtime, pass.Transform, "star_" + (i + 1), "UI/star_gold", new Vector2(1.3f), new Vector2(xs[i], ys[i]));
            star.GameObject.SetActive(false);
            gold[i] = star.GameObject;
        }
        (stars.mFirstStar, stars.mSecondStar, stars.mThirdStar) = (gold[0], gold[1], gold[2]);
        ResultPage passInfo = pass.AddComponent<ResultPage>();
        passInfo.mScoreText = Label(runtime, pass.Transform, "score", "", 0.56f, new Vector2(7f, 0.7f), new Vector2(0f, -0.05f));
        passInfo.mHitRatioText = Label(runtime, pass.Transform, "hit_ratio", "", 0.38f, new Vector2(4.2f, 0.5f), new Vector2(-1.45f, -0.95f),
            alignment: TextAlignment.MiddleRight);
        passInfo.mSlogan = Picture(runtime, pass.Transform, "slogan", "UI/slogan_1", new Vector2(2.6f, 0.9f), new Vector2(2.0f, -0.95f));
        RoundButton(runtime, pass.Transform, "return_to_level_fromPass", "UI/btn_home", new Vector2(-2.6f, -2.3f));
        RoundButton(runtime, pass.Transform, "replay", "UI/btn_replay", new Vector2(0f, -2.3f));
        RoundButton(runtime, pass.Transform, "next_level", "UI/btn_next", new Vector2(2.6f, -2.3f));

        GameObject fail = Page(runtime, root, ConstDef.UI_FAIL_PAGE, "UI/ribbon_fail", HudTexts.FailTitle, "UI/icon_fail");
        ResultPage failInfo = fail.AddComponent<ResultPage>();
        failInfo.mScoreText = Label(runtime, fail.Transform, "score", "", 0.56f, new Vector2(7f, 0.7f), new Vector2(0f, 1.2f));
        failInfo.mGoalText = Label(runtime, fail.Transform, "goal", "", 0.42f, new Vector2(7f, 0.6f), new Vector2(0f, 0.3f));
        failInfo.mHitRatioText = Label(runtime, fail.Transform, "hit_ratio", "", 0.36f, new Vector2(7f, 0.5f), new Vector2(0f, -0.5f));
        RoundButton(runtime, fail.Transform, "return_to_level_fromFail", "UI/btn_home", new Vector2(-1.5f, -2.3f));
        RoundButton(runtime, fail.Transform, "replay", "UI/btn_replay", new Vector2(1.5f, -2.3f));

        GameObject network = Page(runtime, root, NetworkPanelName, "UI/ribbon_info", HudTexts.NetworkTitle);
        Label(runtime, network.Transform, "message", HudTexts.NetworkBody, 0.42f, new Vector2(8f, 1.2f), new Vector2(0f, 0.6f));
        RoundButton(runtime, network.Transform, "Network_Fail_Panel_btn_en", "UI/btn_home", new Vector2(0f, -2.1f));
        return pass;
    }

    /// <summary>
    /// A closed page (above the screen) with its card and its ribbon title, drawn over what came before; a result
    /// page also pins a badge (check or cross) on its ribbon, so pass and fail read without their colours.
    /// </summary>
    internal static GameObject Page(Runtime runtime, Transform root, string name, string ribbon, string title, string? badge = null)
    {
        GameObject page = Child(runtime, root, name);
        page.Transform.SetAsLastSibling();
        page.Transform.Position = new Vector3(0f, AnimationOperator.ClosedY, 0f);
        Picture(runtime, page.Transform, "card", "UI/panel_card", CardSize, Vector2.Zero, raycast: true);
        Picture(runtime, page.Transform, "ribbon", ribbon, new Vector2(6.6f, 1.3f), new Vector2(0f, 3.05f));
        Label(runtime, page.Transform, "title", title, 0.56f, new Vector2(5.2f, 0.8f), new Vector2(0f, 3.12f), LightText);
        if (badge is not null)
        {
            // on the ribbon before the title: part of the caption, not a button
            Picture(runtime, page.Transform, "result_badge", badge, new Vector2(0.72f, 0.72f), new Vector2(-2.3f, 3.14f));
        }
        page.SetActive(false);
        return page;
    }

    /// <summary>The named child the scene made, or a new one.</summary>
    private static GameObject Child(Runtime runtime, Transform root, string name) =>
        root.Find(name)?.GameObject ?? runtime.CreateObject(name, root);
}
