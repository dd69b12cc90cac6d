using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Gun;
using FruitRails.Game.Hud;
using FruitRails.Game.Play;

namespace FruitRails.Game.Options;

/// <summary>
/// The assists' and feedback's part of the play scene: the game speed, the bomb's screen shake and the overflow
/// warning on "GameController", the aim line, and the flash of the score box. None changes a rule of play.
/// </summary>
public sealed class AssistSceneParts : PlaySceneParts.IPart
{
    public void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        GameOptions.Of(scene.Runtime).Apply();
        GameObject controller = scene.GameController;
        controller.AddComponent<GameSpeed>();
        controller.AddComponent<ScreenShake>();
        controller.AddComponent<OverflowDangerCue>();
        controller.AddComponent<BarrelTurn>().mController = scene.Play;
        scene.Runtime.CreateObject("aim_line").AddComponent<AimLine>().mController = scene.Play;
        AddScoreFlash(scene);
    }

    private static void AddScoreFlash(PlaySceneContext scene)
    {
        if (scene.Canvas.Transform.Find("bt_right_up") is not { } box)
        {
            return;
        }
        Transform[] before = [.. box.Children];
        Image glow = HudElements.Picture(scene.Runtime, box, "score_flash", "UI/score_flash", new Vector2(3.6f, 1.0f), Vector2.Zero);
        glow.Alpha = 0f;
        // the glow lies over the card but under the icon and the number
        foreach (Transform child in before)
        {
            child.SetAsLastSibling();
        }
        ScoreFlash flash = box.GameObject.AddComponent<ScoreFlash>();
        flash.mHud = scene.Canvas.GetComponent<CanvasUtility>();
        flash.mGlow = glow;
        flash.mNumber = box.Find("score");
    }
}
