using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Scenes;

namespace FruitRails.Game.Progress;

/// <summary>
/// The level grid's answer to a level file that cannot be read (missing, a folder in its place, damaged, enciphered
/// with another key): a dialog naming the file and the cause in the edition's language, and the player stays on the
/// grid instead of entering a level with no rails.
/// </summary>
public static class LevelLoadErrorPanel
{
    public const string CanvasName = "LevelError_Canvas";
    public const string PanelName = "LevelLoad_Fail_Panel";
    public const string CloseButtonName = "LevelLoad_Fail_Panel_ok";

    /// <summary>Why the level file cannot be loaded now, or null when it loads.</summary>
    public static ConfigFileException? Check(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        try
        {
            ConfigOperator.Of(runtime).loadYaml();
            return null;
        }
        catch (ConfigFileException ex)
        {
            return ex;
        }
    }

    /// <summary>The dialog's text: the edition's sentence, the file and the cause.</summary>
    public static (string Title, string Body) Texts(ConfigFileException error, bool mainland)
    {
        ArgumentNullException.ThrowIfNull(error);
        return mainland
            ? ("关卡文件无法读取", $"无法读取关卡文件 {error.FilePath}。\n原因：{error.Cause}")
            : ("Level File Unreadable", $"The level file {error.FilePath} could not be read.\nCause: {error.Cause}");
    }

    /// <summary>Logs the error and shows it over the grid in the grid's language; "OK" closes it.</summary>
    public static void Show(Runtime runtime, ConfigFileException error)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(error);
        runtime.Log.Error(error.Message);
        // the grid's own language (its scene name), which holds also when the edition flags were never set
        bool mainland = runtime.Scenes.ActiveScene.Name.EndsWith("_zh", StringComparison.Ordinal);
        (string title, string body) = Texts(error, mainland);
        if (runtime.FindIncludingInactive(CanvasName) is { } shown)
        {
            runtime.DestroyImmediate(shown);
        }
        MenuElements.LoadArt(runtime);
        GameObject canvas = MenuElements.Canvas(runtime, CanvasName, SettingsPanel.SortingOrder);
        MenuElements.Dim(runtime, canvas);
        GameObject panel = MenuElements.Dialog(runtime, canvas, PanelName, title, body, "UI/ribbon_fail");
        if (panel.Transform.Find("message")?.GameObject.GetComponent<Text>() is { } message)
        {
            message.Wrap = true; // a long path must wrap inside the card, not run past it
        }
        Button ok = MenuElements.Pill(runtime, panel.Transform, CloseButtonName, mainland ? "确定" : "OK", "green", new Vector2(0f, -2.2f));
        ok.OnClick += () => runtime.Destroy(canvas);
        AnimationOperator.showFloatingPanel(CanvasName, PanelName, "bg", AnimationOperator.AnimMode.EMoveVertical, null);
    }

    /// <summary>Keeps an error found after leaving the grid (the play scene could not load its level) for the grid to show.</summary>
    public static void Defer(Runtime runtime, ConfigFileException error)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetService(new Deferred(error));
    }

    /// <summary>Shows and forgets a deferred error; called when the grid starts.</summary>
    public static void ShowDeferred(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Deferred held = runtime.Service(() => new Deferred(null));
        if (held.Error is { } error)
        {
            runtime.SetService(new Deferred(null));
            Show(runtime, error);
        }
    }

    private sealed record Deferred(ConfigFileException? Error);
}
