/*
 * Builds the leaderboard scene in either language and wires its parts together. ClassicRankList
 * receives the labels, content object and row template, RankListView arranges the rows under that
 * same content, and RankController asks for the boards and opens the failure panels. The parts
 * find one another partly by object name, so the names used here must match those the controller
 * looks up. Buttons are bound by name at the end, once both canvases are complete.
 */
using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Account;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The leaderboard scenes ("RankScene_zh", "RankScene_en"): a wooden board on "Rank_Canvas" with the player's own
/// line over the scrolling rows, tabs for the three boards, the way back ("button_return"), and on "Canvas_Setting" the time-out and network
/// failure panels.
/// </summary>
public static class RankScene
{
    public const string RowTemplateName = "rank_item";
    public const string ContentName = "rank_content";
    public const string ViewportName = "rank_viewport";

    /// <summary>
    /// The rectangle spans y -2.66 to 2.10. It fits between the column captions, whose lower edge
    /// is at 2.20, and the player's own card, whose top is at -2.75, so moving or resizing it means
    /// checking both neighbours.
    /// </summary>
    public static readonly Vector2 ViewportCentre = new(0f, -0.28f);
    public static readonly Vector2 ViewportSize = new(12f, 4.76f);

    /// <summary>
    /// The lambda drops the controller Build returns, since the scaffold expects an action without
    /// a result.
    /// </summary>
    public static void Register(Runtime runtime) =>
        MenuSceneScaffold.Register(runtime, ConstDef.SCENE_RANK_ZH, ConstDef.SCENE_RANK_EN, (r, name) => Build(r, name));

    public static RankController Build(Runtime runtime, string sceneName)
    {
        MenuTexts texts = MenuSceneScaffold.Begin(runtime, sceneName);

        GameObject canvas = MenuElements.Canvas(runtime, HqNetworkTool.RANK_CANVAS, 10);
        // Has to sit on the canvas object itself: RankController.ShowBoard finds that object by
        // name and takes the list from it to clear the rows.
        ClassicRankList list = canvas.AddComponent<ClassicRankList>();
        Picture(runtime, canvas.Transform, "board", "Menu/rank_board", new Vector2(14f, 8.4f), new Vector2(0f, -0.6f));
        Picture(runtime, canvas.Transform, "title_ribbon", "SelectLevel/ribbon", new Vector2(7f, 1.2f), new Vector2(0f, 4.45f));
        Label(runtime, canvas.Transform, "title", texts.RankTitle, 0.56f, new Vector2(6f, 0.8f), new Vector2(0f, 4.55f), LightText);
        MenuElements.Round(runtime, canvas.Transform, "button_return", "Menu/btn_back", new Vector2(-10.5f, 4.55f), 1.2f);

        // the column captions over the list, the player's own line under it at the foot of the board
        GameObject me = runtime.CreateObject("my_rank", canvas.Transform);
        me.Transform.Position = new Vector3(0f, -3.3f, 0f);
        Picture(runtime, me.Transform, "card", "Menu/rank_me", new Vector2(MenuArt.RowWidth, 1.1f), Vector2.Zero);
        // Rank and score show "--" until there are values to display, whereas the name is filled
        // at once from the login's user info.
        list.mRank = Label(runtime, me.Transform, "my_rank_num", "--", 0.44f, new Vector2(2f, 0.7f), new Vector2(-4.6f, 0f));
        list.mName = Label(runtime, me.Transform, "my_name", LoginManager.activeUserInfoConfig.mUserName, 0.44f, new Vector2(6f, 0.7f), new Vector2(-0.4f, 0f),
            alignment: TextAlignment.MiddleLeft);
        list.mScore = Label(runtime, me.Transform, "my_score", "--", 0.44f, new Vector2(3f, 0.7f), new Vector2(4.3f, 0f));
        // The captions, the player's line and the row template share the column positions -4.6,
        // -0.4 and 4.3 and the same widths. Change one and the other two must follow, or the
        // columns no longer line up.
        GameObject header = runtime.CreateObject("columns", canvas.Transform);
        header.Transform.Position = new Vector3(0f, 2.45f, 0f);
        Label(runtime, header.Transform, "rank", texts.RankColumn, 0.38f, new Vector2(2f, 0.5f), new Vector2(-4.6f, 0f), Muted);
        Label(runtime, header.Transform, "name", texts.NameColumn, 0.38f, new Vector2(6f, 0.5f), new Vector2(-0.4f, 0f), Muted, TextAlignment.MiddleLeft);
        Label(runtime, header.Transform, "score", texts.ScoreColumn, 0.38f, new Vector2(3f, 0.5f), new Vector2(4.3f, 0f), Muted);

        GameObject viewport = runtime.CreateObject(ViewportName, canvas.Transform);
        viewport.Transform.Position = new Vector3(ViewportCentre, 0f);
        // RankListView reads its viewport from a UIRect on its own object; without one its
        // LateUpdate returns before placing a row.
        viewport.AddComponent<UIRect>().Size = ViewportSize;
        GameObject content = runtime.CreateObject(ContentName, viewport.Transform);
        RankListView view = viewport.AddComponent<RankListView>();
        view.mContent = content;
        // Five rows take 4.6 of the 4.76 height and stay put; a sixth makes 5.52, which leaves
        // 0.76 to scroll.
        view.mRowSpacing = 0.92f;
        list.mContent = content;
        // The template hangs under the canvas rather than the content, so the view never counts it
        // as a row.
        list.mItemObj = RowTemplate(runtime, canvas);
        // A child of the viewport, not of the content, where it would be stacked like a row. It
        // starts hidden so that a board still loading does not claim to be empty.
        list.mEmptyNote = Label(runtime, viewport.Transform, "no_entries", texts.NoEntries, 0.44f, new Vector2(10f, 0.7f), Vector2.Zero, Muted).GameObject;
        list.mEmptyNote.SetActive(false);

        // RankController opens its panels by this canvas name, the panel's name and "bg", which is
        // the default name Dim gives the background.
        GameObject panels = MenuElements.Canvas(runtime, SettingPageFunc.CanvasName, SettingsPanel.SortingOrder);
        MenuElements.Dim(runtime, panels);
        GameObject timeout = MenuElements.Dialog(runtime, panels, RankController.FailPanelName, texts.RankFailTitle, texts.RankFailBody, "UI/ribbon_fail");
        // The object name is what the button binding goes by, and the caption is independent of
        // it: this one reads "Back" although its name says retry.
        MenuElements.Pill(runtime, timeout.Transform, "Get_Rank_Dialog_retry_btn_en", texts.Back, "green", new Vector2(0f, -2.2f));
        GameObject network = MenuElements.Dialog(runtime, panels, RankController.NetworkPanelName, texts.NetworkTitle, texts.NetworkBody, "UI/ribbon_fail");
        MenuElements.Pill(runtime, network.Transform, "Network_Fail_Panel_btn_en", texts.Back, "green", new Vector2(0f, -2.2f));

        RankController controller = runtime.CreateObject("RankController").AddComponent<RankController>();
        // The tabs need the controller, so it is created first. ShowBoard sets the sprites of this
        // array to mark the chosen board; left empty, it would mark none.
        controller.mTabs = RankTabs.Build(runtime, canvas.Transform, texts, controller);
        // Comes after the tabs, dialogs and pills are in place, so this pass can reach them.
        ButtonOperation.BindNamedButtons(canvas);
        ButtonOperation.BindNamedButtons(panels);
        return controller;
    }

    /// <summary>The inactive row every ranked player's line is copied from: rank, name and score, a medal for the first three.</summary>
    private static GameObject RowTemplate(Runtime runtime, GameObject canvas)
    {
        GameObject row = runtime.CreateObject(RowTemplateName, canvas.Transform);
        row.Transform.Position = new Vector3(ViewportCentre, 0f);
        // The view fades a row through this group and skips the fade on a row without one. With
        // raycasts off, rows do not take the pointer.
        row.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Picture(runtime, row.Transform, "card", "Menu/rank_row", new Vector2(MenuArt.RowWidth, MenuArt.RowHeight), Vector2.Zero);
        // RankListView looks this child up as "medal", switches it on for the first three rows and
        // swaps in the matching picture.
        Image medal = Picture(runtime, row.Transform, "medal", "Menu/medal_1", new Vector2(0.62f), new Vector2(-5.4f, 0f));
        medal.GameObject.SetActive(false);
        Label(runtime, row.Transform, "item_rank_num", "", 0.38f, new Vector2(2f, 0.6f), new Vector2(-4.6f, 0f));
        Label(runtime, row.Transform, "item_name", "", 0.38f, new Vector2(6f, 0.6f), new Vector2(-0.4f, 0f), alignment: TextAlignment.MiddleLeft, bold: false);
        Label(runtime, row.Transform, "item_score", "", 0.38f, new Vector2(3f, 0.6f), new Vector2(4.3f, 0f));
        // A copy has to be activated before it appears, since the view leaves inactive children
        // out of its layout.
        row.SetActive(false);
        return row;
    }

    /// <summary>Captions beside the values: a soft brown that reads as secondary.</summary>
    private static readonly Engine.Rendering.Color Muted = Engine.Rendering.Color.FromHex("#9A7B5C");
}
