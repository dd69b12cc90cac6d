using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Engine.UI;
using FruitRails.Game.Account;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The selection scenes ("SelectScene_zh", "SelectScene_en"): the title, three mode cards ("Button_Level" to the
/// level grid, "Button_Rank" to the leaderboard, "Button_Limitless" to the endless mode once level 10 is passed,
/// with "Button_Daily" for the day's run), the player's name and the
/// settings panel.
/// </summary>
public static class SelectScene
{
    public static readonly Vector2 LevelCardPosition = new(-5.2f, -1.1f);
    public static readonly Vector2 RankCardPosition = new(0f, -1.1f);
    public static readonly Vector2 LimitlessCardPosition = new(5.2f, -1.1f);
    public static readonly Vector2 GearPosition = new(10.7f, 4.55f);

    public static void Register(Runtime runtime) =>
        MenuSceneScaffold.Register(runtime, ConstDef.SCENE_SELECT_ZH, ConstDef.SCENE_SELECT_EN, Build);

    public static void Build(Runtime runtime, string sceneName)
    {
        MenuTexts texts = MenuSceneScaffold.Begin(runtime, sceneName);
        runtime.CreateObject("SelectSceneController").AddComponent<SelectSceneController>();

        GameObject canvas = MenuElements.Canvas(runtime, "Canvas", 10);
        Image title = Picture(runtime, canvas.Transform, "game_name", "Menu/title", new Vector2(MenuArt.TitleWidth, MenuArt.TitleHeight) * 0.62f, new Vector2(0f, 3.7f));
        WelcomeScene.Bounce(title.Transform);

        Card(runtime, canvas, "Button_Level", "Menu/card_level", texts.Levels, null, LevelCardPosition);
        Card(runtime, canvas, "Button_Rank", "Menu/card_rank", texts.Rank, null, RankCardPosition);
        bool endlessOpen = Endless.EndlessUnlock.IsOpen(runtime);
        Card(runtime, canvas, "Button_Limitless", endlessOpen ? "Menu/card_limitless_open" : "Menu/card_limitless", texts.Limitless, endlessOpen ? null : Endless.EndlessTexts.Locked, LimitlessCardPosition);
        if (endlessOpen)
        {
            // the day's run: a tag on the endless card, a button of its own
            Image daily = Picture(runtime, canvas.Transform, ButtonOperation.DailyButton, "UI/hud_box", new Vector2(3.2f, 0.64f),
                LimitlessCardPosition + new Vector2(0f, -0.5f), raycast: true);
            daily.GameObject.AddComponent<Button>();
            Label(runtime, daily.Transform, "note", Endless.EndlessTexts.Daily, 0.36f, new Vector2(2.9f, 0.5f), new Vector2(0f, 0.01f));
        }

        GameObject player = runtime.CreateObject("player_badge", canvas.Transform);
        player.Transform.Position = new Vector3(-9.2f, 4.55f, 0f);
        Picture(runtime, player.Transform, "card", "UI/hud_box", new Vector2(4.4f, 0.9f), Vector2.Zero);
        Picture(runtime, player.Transform, "icon", "Menu/icon_player", new Vector2(0.6f), new Vector2(-1.6f, 0.02f));
        Label(runtime, player.Transform, "name", LoginManager.activeUserInfoConfig.mUserName, 0.38f, new Vector2(3.2f, 0.6f), new Vector2(0.3f, 0f));

        // the selection scene is itself the way back: the settings panel has no return button here
        SettingsPanel.Build(runtime, texts, canvas.Transform, GearPosition, returnName: null, languageSwitch: true);
        ButtonOperation.BindNamedButtons(canvas);
    }

    /// <summary>A mode card: its picture, its caption on a ribbon and an optional note.</summary>
    private static void Card(Runtime runtime, GameObject canvas, string name, string sprite, string caption, string? note, Vector2 position)
    {
        Image card = Picture(runtime, canvas.Transform, name, sprite, new Vector2(MenuArt.CardWidth, MenuArt.CardHeight), position, raycast: true);
        card.GameObject.AddComponent<Button>();
        Picture(runtime, card.Transform, "ribbon", "SelectLevel/ribbon", new Vector2(4.2f, 0.85f), new Vector2(0f, -1.45f));
        Label(runtime, card.Transform, "caption", caption, 0.46f, new Vector2(3.6f, 0.6f), new Vector2(0f, -1.38f), LightText);
        if (note is not null)
        {
            // a tag on the card's picture, well inside its border
            // room for two lines, so that the large text size can still grow the note
            Image tag = Picture(runtime, card.Transform, "note_tag", "UI/hud_box", new Vector2(3.8f, 1.0f), new Vector2(0f, -0.45f));
            Label(runtime, tag.Transform, "note", note, 0.36f, new Vector2(3.5f, 0.9f), new Vector2(0f, 0.01f));
        }
        // a little life: the cards breathe slightly out of step
        float delay = (position.X + 6f) * 0.08f;
        card.Transform.DOScale(new Vector3(1.025f), 1.1f).SetDelay(delay).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
