using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Account;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Options;
using FruitRails.Game.Play;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The settings panel "setting_Panel_en" on "Canvas_Setting": opening it pauses a level in play, closing it resumes
/// it, its return button leads to the selection screens; it shows the player's name and, by platform, the logout
/// and exit buttons.
/// </summary>
public sealed class SettingPageFunc : Component
{
    public const string CanvasName = "Canvas_Setting";
    public const string PanelName = "setting_Panel_en";
    public const string ReturnToSelectSceneName = "return_bt_toSelectScene";

    public enum EPanelState
    {
        EShowing = 1,
        EClosing = 2,
        ENull = 3,
    }

    public Text? mUserName;
    /// <summary>Reserved: nothing sets it.</summary>
    public Image? mLoginModeImage;
    public Button? mReturnBt;
    public Button? mLogoutBt;
    public Button? mExitBt;
    public Button? mCloseBt;
    public Button? mSettingBt;
    public string mGbName = "";
    public string mMethodName = "";
    public string mParamName = "";
    public EPanelState mEPanelState = EPanelState.ENull;

    // what the last pause changed, so the resume undoes exactly that
    private float? _timeScaleBefore;
    private bool _pausedLevel;
    private bool _pausedMusic;

    private static bool AnyEdition => ConstDef._VERSION_MAINLAND_ || ConstDef._VERSION_US_ || ConstDef._VERSION_HK_;

    public override void Start()
    {
        mEPanelState = EPanelState.ENull;
        string name = LoginManager.activeUserInfoConfig.mUserName;
        HqToolLog.Log("设置页面加载用户名: " + name);
        if (mUserName is not null)
        {
            mUserName.Value = name;
        }
        if (mReturnBt is not null)
        {
            mReturnBt.OnClick += OnReturn;
        }
        if ((ConstDef._VERSION_HK_ || ConstDef._VERSION_US_ || ConstDef.platformId != PhonePlatform.EYingYongBao) && mLogoutBt is not null)
        {
            mLogoutBt.GameObject.SetActive(false);
        }
        if (ConstDef.platformId == PhonePlatform.EZivu)
        {
            mExitBt?.GameObject.SetActive(true);
        }
        if (mCloseBt is not null)
        {
            mCloseBt.OnClick += OnClose;
        }
        if (mSettingBt is not null)
        {
            mSettingBt.OnClick += OnOpen;
        }
    }

    public override void OnDestroy()
    {
        mReturnBt?.OnClick -= OnReturn;
        mCloseBt?.OnClick -= OnClose;
        mSettingBt?.OnClick -= OnOpen;
    }

    public void showAds() => HqToolLog.Log("SettingPageFunc--showAds");

    private void OnOpen()
    {
        if (!AnyEdition)
        {
            HqToolLog.Log("版本不对");
            return;
        }
        mEPanelState = EPanelState.EShowing;
        AnimationOperator.showFloatingPanel(CanvasName, PanelName, "bg", AnimationOperator.AnimMode.EMoveVertical, pauseGame);
    }

    private void OnClose()
    {
        if (!AnyEdition)
        {
            HqToolLog.Log("版本不对");
            return;
        }
        mEPanelState = EPanelState.EClosing;
        // closing sets time running; a stop made by this panel or by another page stays until the resume decides
        float scale = Runtime.Time.TimeScale;
        AnimationOperator.closeFloatingPanel(CanvasName, PanelName, "bg", 0, resumeGame);
        Runtime.Time.TimeScale = scale;
    }

    private void OnReturn()
    {
        HqToolLog.Log("返回主页面");
        Runtime.Time.TimeScale = 1f;
        mEPanelState = EPanelState.EClosing;
        _timeScaleBefore = null;
        AnimationOperator.closeFloatingPanel(CanvasName, PanelName, "bg", 0, returnToSelectLevelUI);
    }

    /// <summary>
    /// Stops time and pauses a level in play and its music, once the panel is in place and only if it is still
    /// showing; whatever was not running (a finished level, a time stop of another page) is left as it is.
    /// </summary>
    public void pauseGame()
    {
        HqToolLog.Log("pauseGame");
        if (mEPanelState != EPanelState.EShowing)
        {
            return;
        }
        if (Runtime.Time.TimeScale != 0f)
        {
            _timeScaleBefore = Runtime.Time.TimeScale;
            Runtime.Time.TimeScale = 0f;
        }
        GameObject? controller = PlaySceneContext.Of(Runtime)?.GameController;
        if (controller?.GetComponent<AudioUtility>() is { mBgmPlayer.IsPlaying: true } audio)
        {
            audio.pauseBGM();
            _pausedMusic = true;
        }
        if (controller?.GetComponent<MainController>() is { mGameState: MainController.EPlayState.EPlaying } level)
        {
            level.mGameState = MainController.EPlayState.EPause;
            _pausedLevel = true;
            level.RecordPause();
        }
    }

    /// <summary>Undoes what the pause changed, and nothing else.</summary>
    public void resumeGame()
    {
        HqToolLog.Log("pauseGame");
        if (_timeScaleBefore is { } scale)
        {
            Runtime.Time.TimeScale = scale;
            _timeScaleBefore = null;
        }
        GameObject? controller = PlaySceneContext.Of(Runtime)?.GameController;
        if (_pausedMusic && controller?.GetComponent<AudioUtility>() is { MusicOn: true } audio)
        {
            audio.resumeBGM();
        }
        _pausedMusic = false;
        if (_pausedLevel && controller?.GetComponent<MainController>() is { mGameState: MainController.EPlayState.EPause } level)
        {
            level.mGameState = MainController.EPlayState.EPlaying;
            level.RecordResume();
        }
        _pausedLevel = false;
    }

    public void returnToSelectLevelUI()
    {
        HqToolLog.Log("returnToSelectLevelUI");
        bool toSelectScene = mReturnBt?.GameObject.Name == ReturnToSelectSceneName;
        if (ConstDef._VERSION_MAINLAND_)
        {
            Runtime.Scenes.LoadScene(toSelectScene ? ConstDef.SCENE_SELECT_ZH : ConstDef.SCENE_SELECT_LEVEL_ZH);
        }
        else if (ConstDef._VERSION_US_ || ConstDef._VERSION_HK_)
        {
            Runtime.Scenes.LoadScene(toSelectScene ? ConstDef.SCENE_SELECT_EN : ConstDef.SCENE_SELECT_LEVEL_EN);
        }
        else
        {
            HqToolLog.Log("版本不对");
        }
    }
}
