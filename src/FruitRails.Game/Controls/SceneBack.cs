using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Scenes;

namespace FruitRails.Game.Controls;

/// <summary>
/// What back (Escape, the controller's B) does where the player is: the topmost panel's own way out first (the
/// settings panel closes, the consent declines, a result page goes to the grid, other dialogs close), else the
/// scene's back button; in a level it opens the pause panel, on the selection screen it asks whether to quit. It
/// presses the very button that a click would, so every effect of that button happens.
/// </summary>
public static class SceneBack
{
    /// <summary>Buttons that are a panel's way out, in the order they are tried (only one that can be pressed counts).</summary>
    public static readonly IReadOnlyList<string> PanelWaysOut =
    [
        QuitConfirm.StayName, "Exit_btn", "return_to_level_fromPass", "return_to_level_fromFail", "OtherWay_Panel_close_btn",
        "Get_Rank_Dialog_retry_btn_en", "Network_Fail_Panel_btn_en", "LoadSnapshot_Fail_Dialog_retry_btn_en",
    ];

    /// <summary>The scenes' back buttons.</summary>
    public static readonly IReadOnlyList<string> SceneWaysBack = [SelectLevelScene.BackButtonName, "button_return"];

    /// <summary>Does what back does here; false when it has nothing to do (the options page handles back itself).</summary>
    public static bool Handle(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Options.OptionsPage.IsOpen(runtime))
        {
            return false;
        }
        if (Settings(runtime) is { mEPanelState: SettingPageFunc.EPanelState.EShowing, mCloseBt: { } close })
        {
            return Press(runtime, close);
        }
        foreach (string name in PanelWaysOut.Concat(SceneWaysBack))
        {
            if (Reachable(runtime, name) is { } button)
            {
                return Press(runtime, button);
            }
        }
        if (runtime.Scenes.ActiveScene.Name is ConstDef.SCENE_SELECT_EN or ConstDef.SCENE_SELECT_ZH)
        {
            QuitConfirm.Open(runtime);
            return true;
        }
        return FocusTargets.IsLevel(runtime) && TogglePause(runtime);
    }

    /// <summary>In a level: opens the pause panel, or closes it when it is up.</summary>
    public static bool TogglePause(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!FocusTargets.IsLevel(runtime) || Options.OptionsPage.IsOpen(runtime) || Settings(runtime) is not { } page)
        {
            return false;
        }
        if (page.mEPanelState == SettingPageFunc.EPanelState.EShowing)
        {
            return page.mCloseBt is { } close && Press(runtime, close);
        }
        return page.mSettingBt is { } gear && FocusTargets.IsReachable(runtime, gear) && Press(runtime, gear);
    }

    /// <summary>A controller pulled out mid-level pauses it (as the pause panel does), unless the panel is already up.</summary>
    public static void PauseForLostController(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (FocusTargets.IsLevel(runtime)
            && PlaySceneContext.PlayOf(runtime) is { IsPlaying: true }
            && Settings(runtime) is { mEPanelState: not SettingPageFunc.EPanelState.EShowing })
        {
            TogglePause(runtime);
        }
    }

    private static SettingPageFunc? Settings(Runtime runtime) =>
        runtime.Find(SettingPageFunc.CanvasName)?.GetComponent<SettingPageFunc>();

    private static Button? Reachable(Runtime runtime, string name)
    {
        foreach (Component c in runtime.AllComponents)
        {
            if (c is Button button && button.GameObject.Name == name && FocusTargets.IsReachable(runtime, button))
            {
                return button;
            }
        }
        return null;
    }

    private static bool Press(Runtime runtime, Selectable control)
    {
        runtime.Log.Info($"Back: pressed '{control.GameObject.Name}' in {runtime.Scenes.ActiveScene.Name}");
        FocusTargets.Press(runtime, control.GameObject);
        return true;
    }
}
