using System.Numerics;
using FruitRails.Engine.Input;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Play;

namespace FruitRails.Game.Replays;

/// <summary>
/// Shown while a replay plays in the window: a progress bar along the bottom and a cover that takes every press, so
/// that nothing of the player's reaches play; Esc or a click ends the replay (back to the result page).
/// </summary>
public sealed class ReplayViewer : Component
{
    public const string CanvasName = "Canvas_Replay";

    public MainController? mController;
    public GameObject? mShown;
    public Transform? mFill;

    /// <summary>The bar's full width (world units).</summary>
    public float mWidth;

    /// <summary>How much of the replay has played, 0 to 1.</summary>
    public float Progress { get; private set; }

    public override void LateUpdate()
    {
        ReplayPlayback? playback = mController?.Playback;
        bool watching = playback is not null;
        if (mShown is not null && mShown.ActiveSelf != watching)
        {
            mShown.SetActive(watching);
        }
        if (playback is null || mController is null)
        {
            return;
        }
        long frames = Math.Max(1, playback.Replay.FrameCount);
        Progress = mController.Recorder.Recording ? Math.Clamp(Runtime.Run.Frame / (float)frames, 0f, 1f) : Progress;
        if (mFill is not null)
        {
            mFill.LocalScale = new Vector3(Progress, 1f, 1f);
            mFill.LocalPosition = new Vector3(-mWidth * (1f - Progress) / 2f, 0f, 0f);
        }
        if (Runtime.Keys.WasPressed(KeyInput.Back) || Runtime.Pointer.Pressed)
        {
            mController.endReplay();
        }
    }

    /// <summary>The viewer's parts, hidden until a replay plays.</summary>
    internal static ReplayViewer Build(Engine.Runtime runtime, MainController controller, bool mainland)
    {
        GameObject canvas = runtime.CreateObject(CanvasName);
        canvas.Transform.Position = new Vector3(0f, 0f, -95f);
        // over the HUD, the tip and the result pages: every press lands on the cover
        canvas.AddComponent(new Canvas { SortingOrder = 36 });
        GameObject shown = runtime.CreateObject("replay_shown", canvas.Transform);
        Vector2 field = Camera.DesignSize;
        Image cover = Solid(runtime, shown.Transform, "replay_cover", field + new Vector2(40f), Vector2.Zero, new Color(0f, 0f, 0f, 0.01f));
        cover.RaycastTarget = true;
        cover.FillsMargins = true;
        GameObject bar = runtime.CreateObject("replay_bar", shown.Transform);
        // along the bottom of the field, which every window shows whole
        bar.Transform.LocalPosition = new Vector3(0f, (-field.Y / 2f) + 0.12f, 0f);
        Solid(runtime, bar.Transform, "replay_track", new Vector2(field.X, 0.2f), Vector2.Zero, new Color(0.1f, 0.07f, 0.03f, 0.6f));
        Image fill = Solid(runtime, bar.Transform, "replay_progress", new Vector2(field.X, 0.2f), Vector2.Zero, Color.FromHex("#F2B705"));
        Text caption = Hud.HudElements.Label(runtime, bar.Transform, "replay_caption",
            mainland ? "回放中 · 按 Esc 或点击结束" : "Replay · Esc or click to end", 0.34f, new Vector2(8f, 0.5f),
            new Vector2((field.X / 2f) - 4.5f, 0.45f), Hud.HudElements.LightText, TextAlignment.MiddleRight);
        caption.OutlineColor = Color.FromHex("#5A3A1E");
        shown.SetActive(false);
        ReplayViewer viewer = canvas.AddComponent<ReplayViewer>();
        viewer.mController = controller;
        viewer.mShown = shown;
        viewer.mFill = fill.Transform;
        viewer.mWidth = field.X;
        return viewer;
    }

    private static Image Solid(Engine.Runtime runtime, Transform parent, string name, Vector2 size, Vector2 position, Color color)
    {
        GameObject go = runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        go.AddComponent<UIRect>().Size = size;
        Image image = go.AddComponent<Image>();
        image.Sprite = Sprite.Solid(name, size);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
