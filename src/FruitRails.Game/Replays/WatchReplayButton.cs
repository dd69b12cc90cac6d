using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Play;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Replays;

/// <summary>
/// The small "Watch replay" button under a result page's card (its three buttons stay as they are): shown when
/// the run just ended left a replay, it plays that replay in the window.
/// </summary>
public sealed class WatchReplayButton : Component
{
    public const string ButtonName = "watch_replay";

    /// <summary>Under the card (its lower edge is 3.3 below the page's middle).</summary>
    public static readonly Vector2 Position = new(0f, -3.78f);

    public MainController? mController;
    public Button? mButton;

    public override void Start() => mButton?.OnClick += Watch;

    public override void OnDestroy() => mButton?.OnClick -= Watch;

    public override void LateUpdate()
    {
        bool can = mController?.CanWatchReplay == true;
        if (mButton is not null && mButton.GameObject.ActiveSelf != can)
        {
            mButton.GameObject.SetActive(can);
        }
    }

    private void Watch() => mController?.watchReplay();

    internal static void Build(Engine.Runtime runtime, GameObject page, MainController controller, bool mainland)
    {
        Image pill = Picture(runtime, page.Transform, ButtonName, "Menu/pill_green", new Vector2(2.7f, 0.72f), Position, raycast: true);
        Label(runtime, pill.Transform, "caption", mainland ? "观看回放" : "Watch replay", 0.32f, new Vector2(2.4f, 0.55f), new Vector2(0f, 0.03f), LightText);
        Button button = pill.GameObject.AddComponent<Button>();
        pill.GameObject.SetActive(false);
        WatchReplayButton watch = page.AddComponent<WatchReplayButton>();
        watch.mController = controller;
        watch.mButton = button;
    }
}
