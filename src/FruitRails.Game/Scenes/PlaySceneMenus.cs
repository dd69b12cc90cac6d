using System.Numerics;
using FruitRails.Game.Assets;
using FruitRails.Game.Hud;

namespace FruitRails.Game.Scenes;

/// <summary>The menus' part of the play scene: the result pages' buttons act by their names, and the settings panel pauses the level.</summary>
public sealed class PlaySceneMenus : PlaySceneParts.IPart
{
    /// <summary>The settings panel's way back leads to the level grid.</summary>
    public const string ReturnName = "return_bt_toSelectLevel";

    /// <summary>On the HUD's top row, between the clock and the score.</summary>
    public static readonly Vector2 GearPosition = new(6.1f, HudSceneParts.TopRow);

    public void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        MenuElements.LoadArt(scene.Runtime);
        ButtonOperation.BindNamedButtons(scene.PanelCanvas);
        SettingsPanel.Build(scene.Runtime, new MenuTexts(scene.Mainland), scene.Canvas.Transform, GearPosition, ReturnName);
    }
}
