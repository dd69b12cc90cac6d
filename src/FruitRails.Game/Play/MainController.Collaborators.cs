using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Gun;

namespace FruitRails.Game.Play;

// The calls into the HUD, sound, panels and gun. Each tolerates a scene without that part (headless tests).
public sealed partial class MainController
{
    internal enum PlaySound
    {
        BGM,
        PauseBGM,
        Shot,
        Success,
        Fail,
        Explode,
        HitStone,
    }

    internal enum PanelMode
    {
        EMoveVertical = 1,
        ERotate = 2,
    }

    private static readonly string[] SoundMethods =
        ["playBGMSound", "pauseBGM", "playShotSound", "playSuccessSound", "playFailSound", "playExplodeSound", "playHitStoneSound"];

    private UIInfoListener? findHud() => Runtime.Find("Canvas")?.GetComponent<UIInfoListener>();

    /// <summary>The goal tip; without one the level starts at once.</summary>
    private void showTip(string text)
    {
        GameObject? tip = Runtime.Find("Canvas_Tip");
        if (tip is null || !tip.SendMessage("showTip", text))
        {
            OnAnimationCompleted();
        }
    }

    /// <summary>Shows a panel of "PanelCanvas"; without the panel kit the panel is activated and the callback runs at once.</summary>
    private void showFloatingPanel(string canvasName, string panelName, string bgName, PanelMode mode, Action? completed)
    {
        _ = mode;
        GameObject? canvas = Runtime.Find(canvasName);
        canvas?.Transform.Find(bgName)?.GameObject.SetActive(true);
        canvas?.Transform.Find(panelName)?.GameObject.SetActive(true);
        completed?.Invoke();
    }

    /// <summary>Freezes the game behind the fail page.</summary>
    private void stopTime() => Runtime.Time.TimeScale = 0f;

    internal void playSound(PlaySound sound) => Runtime.Find("GameController")?.SendMessage(SoundMethods[(int)sound]);

    private void gunSetInfo(ConfigOperator.GunInfo info) => mGunObj?.GetComponent<GunForShot>()?.setGunInfo(info);

    private void gunStart() => mGunObj?.GetComponent<GunForShot>()?.startGun();

    /// <summary>The flying score of one broken fruit; when it lands the HUD re-reads the score.</summary>
    private void anim_Start_GetScore(int categoryIndex, Vector3 animPos)
    {
        _ = categoryIndex;
        _ = animPos;
    }

    /// <summary>The chain bonus popup.</summary>
    private void anim_Start_Bonus(int categoryIndex, Vector3 animPos, int hitCount)
    {
        _ = categoryIndex;
        _ = animPos;
        _ = hitCount;
    }
}
