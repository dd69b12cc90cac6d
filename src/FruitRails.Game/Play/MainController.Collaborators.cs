using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;

namespace FruitRails.Game.Play;

// The calls into the HUD, sound, panels, score animations and gun. Each tolerates a scene without that part
// (headless tests build the play scene without them), so a level runs with or without its display.
public sealed partial class MainController
{
    internal enum PlaySound
    {
        BGM,
        PauseBGM,
        Shot,
        Success,
        Fail,
    }

    private IPlaySounds? _audio;
    private AnimUIToolKit? _animKit;

    /// <summary>The scene that built this controller: its canvases and their parts.</summary>
    public PlaySceneContext? Scene { get; internal set; }

    public bool IsPlaying => mGameState == EPlayState.EPlaying;

    public bool IsPaused => mGameState == EPlayState.EPause;

    public bool IsStopped => mGameState == EPlayState.EStop;

    public GameObject? Gun => mGunObj;

    public int ContinuedHits => mContinueHits;

    public int? RecordedScore(int levelIndex) => mUICfg?.getUnitScore(levelIndex);

    private UIInfoListener? findHud() => Scene?.Hud;

    /// <summary>The goal tip; without one the level starts at once.</summary>
    private void showTip(string text)
    {
        if (Scene?.CanvasTip.GetComponent<CanvasTipTool>() is { } tip)
        {
            tip.showTip(text);
        }
        else
        {
            OnAnimationCompleted();
        }
    }

    /// <summary>Opens a panel; a scene without that panel runs the completion at once.</summary>
    private void showFloatingPanel(string canvasName, string panelName, string bgName, AnimationOperator.AnimMode mode, Action? completed)
    {
        if (Runtime.Find(canvasName)?.Transform.Find(panelName) is null)
        {
            completed?.Invoke();
            return;
        }
        AnimationOperator.showFloatingPanel(canvasName, panelName, bgName, mode, completed);
    }

    /// <summary>Freezes the game behind the fail page.</summary>
    private void stopTime() => AnimationOperator.stopTime();

    internal void playSound(PlaySound sound)
    {
        _audio ??= GetComponent<IPlaySounds>();
        switch (sound)
        {
            case PlaySound.BGM:
                _audio?.playBGMSound();
                break;
            case PlaySound.PauseBGM:
                _audio?.pauseBGM();
                break;
            case PlaySound.Shot:
                _audio?.playShotSound();
                break;
            case PlaySound.Success:
                _audio?.playSuccessSound();
                break;
            case PlaySound.Fail:
                _audio?.playFailSound();
                break;
            default:
                break;
        }
    }

    private void gunSetInfo(ConfigOperator.GunInfo info) => mGunObj?.GetComponent<ILevelGun>()?.setGunInfo(info);

    private void gunStart() => mGunObj?.GetComponent<ILevelGun>()?.startGun();

    /// <summary>The flying score of one broken fruit; when it lands the HUD re-reads the score.</summary>
    private void anim_Start_GetScore(int categoryIndex, Vector3 animPos)
    {
        _animKit ??= GetComponent<AnimUIToolKit>();
        _animKit?.anim_Start_GetScore(categoryIndex, animPos);
    }

    /// <summary>The chain bonus popup, as a routine on this component.</summary>
    private void anim_Start_Bonus(int categoryIndex, Vector3 animPos, int hitCount)
    {
        _animKit ??= GetComponent<AnimUIToolKit>();
        if (_animKit is { } kit)
        {
            StartRoutine(kit.anim_Start_Bonus(categoryIndex, animPos, hitCount));
        }
    }
}
