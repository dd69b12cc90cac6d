using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Play;
using FruitRails.Game.Progress;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The one button behaviour of every scene: a click performs the action its button's object name stands for. It
/// also holds the advertisement gate of the pass and fail pages.
/// </summary>
public sealed class ButtonOperation : Component
{
    /// <summary>Play count from which leaving a result page goes through an advertisement.</summary>
    public const int AdPlayCount = 20;

    /// <summary>A focus level above this also makes the advertisement due.</summary>
    public const int AdFocusLevel = 20;

    public const string LimitlessScene = ConstDef.SCENE_LIMITLESS;

    /// <summary>The daily run's button on the endless card.</summary>
    public const string DailyButton = "Button_Daily";

    /// <summary>Every name the dispatch acts on, exactly (case-sensitive).</summary>
    public static readonly IReadOnlySet<string> KnownNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "Button_Limitless", DailyButton, "Button_Level", "Button_Rank", "return_to_level_fromFail", "return_to_level_fromPass",
        "next_level", "replay", "button_return", "button_return_selectlevel", "OtherWay_Panel_close_btn",
        "Login_Fail_Dialog_retry_btn", "LoadSnapshot_Fail_Dialog_retry_btn_en", "Login_Fail_Dialog_retry_btn_en",
        "Get_Rank_Dialog_retry_btn_en", "return_to_homepage", "return_to_selectlevel", "Network_Fail_Panel_btn_en",
        "LoginRetry_btn", "Agree_btn", "Exit_btn", "exit_game", "logout_btn",
    };

    public Button? mButtonWithName;
    /// <summary>Reserved.</summary>
    public bool mIsPressed;
    /// <summary>Reserved.</summary>
    public GameObject? mPanel;
    public string mGbName = "";
    public string mMethodName = "";
    public string mParamName = "";

    // a result page is being left through this button: its buttons ignore further clicks until the way on has run
    private bool _leaving;

    /// <summary>Gives every button under <paramref name="root"/> whose name the dispatch knows its behaviour (once).</summary>
    public static void BindNamedButtons(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (Button button in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (KnownNames.Contains(button.GameObject.Name) && button.GameObject.GetComponent<ButtonOperation>() is null)
            {
                button.GameObject.AddComponent<ButtonOperation>().mButtonWithName = button;
            }
        }
    }

    /// <summary>Binds the named buttons of every object of the loaded scene.</summary>
    public static void BindNamedButtons(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (GameObject root in runtime.Scenes.ActiveScene.RootObjects.ToArray())
        {
            BindNamedButtons(root);
        }
    }

    public override void Start()
    {
        if (mButtonWithName is not null)
        {
            mButtonWithName.OnClick += OnClick;
        }
    }

    public override void OnDestroy()
    {
        if (mButtonWithName is not null)
        {
            mButtonWithName.OnClick -= OnClick;
        }
    }

    private void OnClick()
    {
        string name = mButtonWithName!.GameObject.Name;
        HqToolLog.Log("delegate, button name is: " + name);
        switch (name)
        {
            case "Button_Limitless":
                // the mode opens once level 10 is passed; a locked card shakes
                if (!Endless.EndlessUnlock.IsOpen(Runtime))
                {
                    Endless.EndlessUnlock.Refuse(Runtime, GameObject);
                    break;
                }
                TimeRuns();
                Runtime.Service(() => new Endless.EndlessStart()).Daily = null;
                Runtime.Scenes.LoadScene(LimitlessScene);
                break;
            case DailyButton:
                if (!Endless.EndlessUnlock.IsOpen(Runtime))
                {
                    break;
                }
                TimeRuns();
                // the host's clock gives the day; the run takes its seed from that date alone
                Runtime.Service(() => new Endless.EndlessStart()).Daily = DateOnly.FromDateTime(Runtime.Clock.UtcNow);
                Runtime.Scenes.LoadScene(LimitlessScene);
                break;
            case "Button_Level":
                TimeRuns();
                if (ConstDef._VERSION_MAINLAND_)
                {
                    Runtime.Scenes.LoadScene(ConstDef.SCENE_SELECT_LEVEL_ZH);
                }
                else if (ConstDef._VERSION_US_ || ConstDef._VERSION_HK_)
                {
                    Runtime.Scenes.LoadScene(ConstDef.SCENE_SELECT_LEVEL_EN);
                }
                break;
            case "Button_Rank":
                TimeRuns();
                if (ConstDef._VERSION_HK_ || ConstDef._VERSION_US_)
                {
                    Runtime.Scenes.LoadScene(ConstDef.SCENE_RANK_EN);
                }
                else if (ConstDef._VERSION_MAINLAND_)
                {
                    Runtime.Scenes.LoadScene(ConstDef.SCENE_RANK_ZH);
                }
                break;
            case "return_to_level_fromFail" or "return_to_level_fromPass":
                LeavePage(returnToSelectLevelUIAnim);
                break;
            case "next_level":
                LeavePage(gotoNextLevelAnim);
                break;
            case "replay":
                LeavePage(replayAnim);
                break;
            case "button_return" or "button_return_selectlevel":
                TimeRuns();
                gotoSelectScene();
                break;
            case "OtherWay_Panel_close_btn":
                TimeRuns();
                AnimationOperator.closeFloatingPanel("Canvas", "OtherWay_Panel", "bg", 0, null);
                break;
            case "Login_Fail_Dialog_retry_btn":
                if (Runtime.Find("Canvas") is { } canvas)
                {
                    canvas.Transform.Find("Bt_Login")?.GameObject.SetActive(true);
                    canvas.Transform.Find("Bt_Logining")?.GameObject.SetActive(false);
                }
                AnimationOperator.closeFloatingPanel("Canvas", "Login_Fail_Panel", "bg", 0, null);
                break;
            case "LoadSnapshot_Fail_Dialog_retry_btn_en" or "Login_Fail_Dialog_retry_btn_en" or "Get_Rank_Dialog_retry_btn_en" or "return_to_homepage":
                gotoSelectScene();
                break;
            case "return_to_selectlevel" or "Network_Fail_Panel_btn_en":
                returnToSelectLevelUI();
                break;
            case "LoginRetry_btn":
                AnimationOperator.closeFloatingPanel("Canvas", WelcomeSceneController.LoginRetryDialogName, "bg", 0, null);
                AndroidTool.platformHandle("yes");
                break;
            case "Agree_btn":
                AndroidTool.platformHandle("yes");
                Runtime.Preferences.SetInt(ConstDef.CFG_PRIVACY_USER_AGREED, 0);
                AnimationOperator.closeFloatingPanel("Canvas", WelcomeSceneController.PrivacyDialogName, "bg", 0, null);
                // the same guest fallback as after a stored consent
                Runtime.Find(WelcomeSceneController.ObjectName)?.GetComponent<WelcomeSceneController>()?.loginAfterConsent();
                break;
            case "Exit_btn":
                AndroidTool.platformHandle("no");
                break;
            case "exit_game":
                AndroidTool.exitGame();
                break;
            case "logout_btn":
                AndroidTool.logout();
                AnimationOperator.closeFloatingPanel(SettingPageFunc.CanvasName, SettingPageFunc.PanelName, "bg", 0, logoutToWelcomeScene);
                break;
        }
    }

    private void TimeRuns() => Runtime.Time.TimeScale = 1f;

    /// <summary>A page's buttons act once: while one of them leads away, clicks on any of them are ignored.</summary>
    private void LeavePage(Action leave)
    {
        Transform? page = Transform.Parent;
        IEnumerable<ButtonOperation> siblings = page is null ? [this] : page.GameObject.GetComponentsInChildren<ButtonOperation>();
        if (siblings.Any(b => b._leaving))
        {
            HqToolLog.Log("the page is already being left; click ignored");
            return;
        }
        _leaving = true;
        TimeRuns();
        AnimationOperator.animateButton(GameObject, leave);
    }

    public void gotoSelectScene() =>
        Runtime.Scenes.LoadScene(ConstDef._VERSION_MAINLAND_ ? ConstDef.SCENE_SELECT_ZH : ConstDef.SCENE_SELECT_EN);

    public void returnToSelectLevelUI()
    {
        string active = Runtime.Scenes.ActiveScene.Name;
        if (active is not (ConstDef.SCENE_MAIN_EN or ConstDef.SCENE_MAIN_ZH))
        {
            gotoSelectScene();
            return;
        }
        Level()?.returnToSelectLevelUI();
    }

    public void gotoNextLevel() => Level()?.gotoNextLevel();

    public void replay() => Level()?.replayLevel();

    public void returnToSelectLevelUIAnim() => LeaveThrough("returnToSelectLevelUI", returnToSelectLevelUI);

    public void gotoNextLevelAnim() => LeaveThrough("gotoNextLevel", gotoNextLevel);

    public void replayAnim()
    {
        HqToolLog.Log("mPlayCount is: " + LoginManager.Instance.LoadLocalUserInfo().mPlayCount);
        LeaveThrough("replayLevel", replay);
    }

    /// <summary>Whether leaving a result page now goes through an advertisement; both records are read afresh.</summary>
    public bool isAdDue() =>
        LoginManager.Instance.LoadLocalUserInfo().mPlayCount >= AdPlayCount
        || LevelConfigController.For(Runtime).loadlYaml().mCurrentFocusLevel > AdFocusLevel;

    /// <summary>
    /// Mainland edition: the host shows an advertisement and then calls the continuation. The English editions show
    /// none, so the continuation runs here at once (else the player would be left with a closed page).
    /// </summary>
    public void showAds()
    {
        (string gb, string method, string param) = (mGbName, mMethodName, mParamName);
        mGbName = mMethodName = mParamName = "";
        _leaving = false;
        if (ConstDef._VERSION_MAINLAND_)
        {
            Runtime.Host.ShowAds(gb, method, param);
        }
        else if (gb.Length > 0)
        {
            // an empty argument text means none: the continuations take no argument
            Runtime.SendMessage(gb, method, param.Length == 0 ? null : param);
        }
    }

    /// <summary>The edition's own welcome scene: the other edition's would show this player the other language.</summary>
    public void logoutToWelcomeScene() =>
        Runtime.Scenes.LoadScene(ConstDef._VERSION_MAINLAND_ ? ConstDef.SCENE_WELCOME_ZH : ConstDef.SCENE_WELCOME_EN);

    private void LeaveThrough(string method, Action direct)
    {
        Action completion;
        if (isAdDue())
        {
            mGbName = "GameController";
            mMethodName = method;
            mParamName = "";
            completion = showAds;
        }
        else
        {
            completion = () =>
            {
                _leaving = false;
                direct();
            };
        }
        string page = Transform.Parent?.GameObject.Name ?? "";
        AnimationOperator.closeFloatingPanel("PanelCanvas", page, "panel_canvas_bg", 0, completion);
    }

    private MainController? Level() => Runtime.Find("GameController")?.GetComponent<MainController>();
}
