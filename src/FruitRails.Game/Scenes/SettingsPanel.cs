using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Options;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Scenes;

/// <summary>
/// Builds "Canvas_Setting" with the settings panel "setting_Panel_en" (player name, music and sound switches, the
/// way back, logout and exit) and its gear button, and wires them to <see cref="SettingPageFunc"/>.
/// </summary>
public static class SettingsPanel
{
    public const string GearName = "setting_btn";
    public const string CloseName = "setting_close_btn";
    public const int SortingOrder = 40;
    public const float NearZ = -100f;

    public const float PlayerRowY = 1.05f;

    private const float RowStep = 0.88f;

    /// <summary>Height of the music switch's row on the panel.</summary>
    public const float MusicRowY = PlayerRowY - RowStep;

    /// <param name="gearParent">Where the gear button goes (a canvas of the scene).</param>
    /// <param name="returnName">Object name of the return button ("return_bt_toSelectScene" leads to the selection scene, any other to the level grid); null for none.</param>
    /// <param name="languageSwitch">Whether the panel carries the language row (the selection screen's does).</param>
    public static SettingPageFunc Build(Runtime runtime, MenuTexts texts, Transform gearParent, Vector2 gearPosition, string? returnName, bool languageSwitch = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(texts);
        GameObject canvas = MenuElements.Canvas(runtime, SettingPageFunc.CanvasName, SortingOrder);
        // nearer than anything of the play field (the gun, popups and effects stand in front of z = 0)
        canvas.Transform.Position = new Vector3(0f, 0f, NearZ);
        MenuElements.Dim(runtime, canvas);
        GameObject panel = MenuElements.Dialog(runtime, canvas, SettingPageFunc.PanelName, texts.Settings, body: null);
        SettingPageFunc page = canvas.AddComponent<SettingPageFunc>();
        page.mCloseBt = MenuElements.Round(runtime, panel.Transform, CloseName, "Menu/btn_close", new Vector2(4.25f, 2.85f), 0.9f);
        // the player's options open over the panel from its other top corner
        OptionsPage.AddButton(runtime, panel.Transform, new Vector2(-4.25f, 2.85f), 0.9f);

        // the three rows and the buttons share the panel's inner board evenly, all inside it
        GameObject player = runtime.CreateObject("player_row", panel.Transform);
        player.Transform.LocalPosition = new Vector3(0f, PlayerRowY, 0f);
        Picture(runtime, player.Transform, "icon", "Menu/icon_player", new Vector2(0.62f), new Vector2(-3.2f, 0f));
        Label(runtime, player.Transform, "caption", texts.Player, 0.4f, new Vector2(2f, 0.6f), new Vector2(-1.8f, 0f), alignment: TextAlignment.MiddleLeft);
        page.mUserName = Label(runtime, player.Transform, "user_name", "", 0.4f, new Vector2(4.6f, 0.6f), new Vector2(1.6f, 0f), alignment: TextAlignment.MiddleRight);

        MenuElements.Switch(runtime, panel.Transform, ToggleListener.MusicItem, "Menu/icon_music", texts.Music, new Vector2(0f, MusicRowY));
        MenuElements.Switch(runtime, panel.Transform, ToggleListener.SoundEffectItem, "Menu/icon_sound", texts.SoundEffects, new Vector2(0f, PlayerRowY - (2f * RowStep)));

        float y = -1.85f;
        if (languageSwitch)
        {
            LanguageSwitch.Add(runtime, panel.Transform);
            // the buttons make room for the row above them
            y = -2.15f;
        }
        if (returnName is not null)
        {
            page.mReturnBt = MenuElements.Pill(runtime, panel.Transform, returnName, texts.BackToLevels, "blue", new Vector2(-2.9f, y), 2.7f);
        }
        page.mLogoutBt = MenuElements.Pill(runtime, panel.Transform, "logout_btn", texts.Logout, "orange", new Vector2(0f, y), 2.7f);
        page.mExitBt = MenuElements.Pill(runtime, panel.Transform, "exit_game", texts.Exit, "grey", new Vector2(2.9f, y), 2.7f);
        // the exit shows only where the platform wants it
        page.mExitBt.GameObject.SetActive(false);

        page.mSettingBt = MenuElements.Round(runtime, gearParent, GearName, "Menu/btn_gear", gearPosition, 1.0f);
        ButtonOperation.BindNamedButtons(panel);
        return page;
    }
}
