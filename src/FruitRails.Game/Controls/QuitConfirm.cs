using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Hud;
using FruitRails.Game.Scenes;

namespace FruitRails.Game.Controls;

/// <summary>
/// The small "quit the game?" panel that back opens on the selection screen: its quit button is the dispatcher's
/// "exit_game" (the host's exit), its stay button closes it.
/// </summary>
public static class QuitConfirm
{
    public const string CanvasName = "Canvas_Quit";
    public const string PanelName = "Quit_Confirm_Panel";
    public const string StayName = "Quit_Stay_btn";
    public const string QuitName = "exit_game";
    public const string DimName = "bg";

    /// <summary>Over the selection screen's settings panel (40), under the options page (60).</summary>
    public const int SortingOrder = 45;

    public static string Title(bool mainland) => mainland ? "退出游戏？" : "Quit FruitRails?";

    public static string Body(bool mainland) => mainland ? "你的进度已保存在本机。" : "Your progress is saved on this device.";

    public static string Stay(bool mainland) => mainland ? "继续玩" : "Keep playing";

    public static string Quit(bool mainland) => mainland ? "退出" : "Quit";

    public static bool IsOpen(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Find(CanvasName)?.Transform.Find(PanelName) is { GameObject.ActiveSelf: true };
    }

    /// <summary>Opens the panel (built the first time) in the active scene's edition.</summary>
    public static void Open(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Find(CanvasName) is null)
        {
            Build(runtime, runtime.Scenes.ActiveScene.Name.EndsWith("_zh", StringComparison.Ordinal));
        }
        AnimationOperator.showFloatingPanel(CanvasName, PanelName, DimName, AnimationOperator.AnimMode.EMoveVertical, null);
    }

    public static void Close(Runtime runtime) =>
        AnimationOperator.closeFloatingPanel(CanvasName, PanelName, DimName, (int)AnimationOperator.AnimMode.EMoveVertical, null);

    private static void Build(Runtime runtime, bool mainland)
    {
        GameObject canvas = MenuElements.Canvas(runtime, CanvasName, SortingOrder);
        canvas.Transform.Position = new Vector3(0f, 0f, -110f);
        MenuElements.Dim(runtime, canvas, DimName);
        GameObject panel = MenuElements.Dialog(runtime, canvas, PanelName, Title(mainland), Body(mainland));
        Button stay = MenuElements.Pill(runtime, panel.Transform, StayName, Stay(mainland), "green", new Vector2(-2.1f, -2.2f));
        stay.OnClick += () => Close(runtime);
        MenuElements.Pill(runtime, panel.Transform, QuitName, Quit(mainland), "grey", new Vector2(2.1f, -2.2f));
        ButtonOperation.BindNamedButtons(panel);
    }
}
