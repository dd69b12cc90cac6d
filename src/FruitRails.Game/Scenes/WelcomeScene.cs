using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Audio;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Engine.UI;
using FruitRails.Game.Account;
using FruitRails.Game.Assets.Sound;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Options;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The welcome scenes ("WelcomeScene_zh", "WelcomeScene_en"): sky and hills, the bouncing title, the signing-in
/// strip, and on "Canvas" the privacy consent, login retry and login failure dialogs.
/// </summary>
public static class WelcomeScene
{
    public const string LoggingInName = "Bt_Logining";
    public const string LoginButtonName = "Bt_Login";

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(ConstDef.SCENE_WELCOME_ZH, r => Build(r, ConstDef.SCENE_WELCOME_ZH));
        runtime.Scenes.Register(ConstDef.SCENE_WELCOME_EN, r => Build(r, ConstDef.SCENE_WELCOME_EN));
    }

    public static WelcomeSceneController Build(Runtime runtime, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sceneName);
        MenuTexts texts = MenuTexts.ForScene(sceneName);
        bool mainland = sceneName == ConstDef.SCENE_WELCOME_ZH;
        MenuElements.LoadArt(runtime);
        runtime.Time.TimeScale = 1f;
        // the account manager's object, which the host calls back, lives from here on
        _ = LoginManager.Instance;

        MenuElements.Backdrop(runtime, "Menu/bg_welcome");
        GameObject title = MenuElements.Canvas(runtime, "game_name", 1);
        title.Transform.Position = new Vector3(0f, 0.5f, 0f);
        title.Transform.LocalScale = new Vector3(0.6f);
        Image art = Picture(runtime, title.Transform, "title_art", "Menu/title", new Vector2(Assets.Art.MenuArt.TitleWidth, Assets.Art.MenuArt.TitleHeight), Vector2.Zero);
        Bounce(art.Transform);
        Label(runtime, title.Transform, "subtitle", texts.Subtitle, mainland ? 0.62f : 0.46f, new Vector2(10f, 0.9f), new Vector2(0f, -1.55f), LightText);

        GameObject opening = runtime.CreateObject("opening");
        OpeningAnimation animation = opening.AddComponent<OpeningAnimation>();
        if (runtime.Preferences.GetInt(ConstDef.SWITCH_SOUND_EFFECT, 1) != 0)
        {
            AudioSource jingle = opening.AddComponent(new AudioSource { PlayOnAwake = false, Clip = HudSounds.Clip(HudSounds.Jingle) });
            animation.mAudioPlayer = jingle;
        }

        GameObject holder = runtime.CreateObject(WelcomeSceneController.ObjectName);
        WelcomeSceneController controller = holder.AddComponent<WelcomeSceneController>();

        GameObject canvas = MenuElements.Canvas(runtime, "Canvas", 20);
        // the options are reachable from the first screen on, over its dialogs too (larger text for the consent)
        OptionsPage.AddButton(runtime, MenuElements.Canvas(runtime, "Canvas_Options_Button", 30).Transform, new Vector2(10.6f, 4.45f));
        BuildSigningIn(runtime, canvas, texts);
        Button login = MenuElements.Pill(runtime, canvas.Transform, LoginButtonName, texts.SignIn, "green", new Vector2(0f, -3.4f));
        login.OnClick += () =>
        {
            login.GameObject.SetActive(false);
            canvas.Transform.Find(LoggingInName)?.GameObject.SetActive(true);
            controller.notifyAndroid();
        };
        login.GameObject.SetActive(false);

        GameObject dim = MenuElements.Dim(runtime, canvas);
        // the title is wider than the dialogs: under the dim it would peek out at both sides
        title.AddComponent(new HiddenUnderDim { Dim = dim, Picture = art });
        GameObject privacy = MenuElements.Dialog(runtime, canvas, WelcomeSceneController.PrivacyDialogName, texts.PrivacyTitle, texts.PrivacyBody);
        MenuElements.Pill(runtime, privacy.Transform, "Exit_btn", texts.Decline, "grey", new Vector2(-2.1f, -2.2f));
        MenuElements.Pill(runtime, privacy.Transform, "Agree_btn", texts.Agree, "green", new Vector2(2.1f, -2.2f));
        GameObject retry = MenuElements.Dialog(runtime, canvas, WelcomeSceneController.LoginRetryDialogName, texts.LoginRetryTitle, texts.LoginRetryBody);
        MenuElements.Pill(runtime, retry.Transform, "LoginRetry_btn", texts.Retry, "green", new Vector2(0f, -2.2f));
        GameObject failed = MenuElements.Dialog(runtime, canvas, "Login_Fail_Panel", texts.LoginFailTitle, texts.LoginFailBody, "UI/ribbon_fail");
        MenuElements.Pill(runtime, failed.Transform, mainland ? "Login_Fail_Dialog_retry_btn" : "Login_Fail_Dialog_retry_btn_en", texts.Retry, "green", new Vector2(0f, -2.2f));

        ButtonOperation.BindNamedButtons(canvas);
        return controller;
    }

    /// <summary>"Signing in…" with a fruit rolling along a little rail again and again.</summary>
    private static void BuildSigningIn(Runtime runtime, GameObject canvas, MenuTexts texts)
    {
        GameObject strip = runtime.CreateObject(LoggingInName, canvas.Transform);
        strip.Transform.Position = new Vector3(0f, -3.2f, 0f);
        Label(runtime, strip.Transform, "caption", texts.SigningIn, 0.42f, new Vector2(6f, 0.6f), new Vector2(0f, -0.75f), LightText);
        Picture(runtime, strip.Transform, "bar", "Menu/loading_bar", new Vector2(4f, 0.36f), Vector2.Zero);
        GameObject end = runtime.CreateObject("bar_end", strip.Transform);
        end.Transform.LocalPosition = new Vector3(1.8f, 0f, 0f);
        Image fruit = Picture(runtime, strip.Transform, "rolling_fruit", "fruit_1", new Vector2(0.6f), new Vector2(-1.8f, 0.25f));
        fruit.GameObject.AddComponent<ProgressingAnim>().mEndObj = end;
        fruit.Transform.DOLocalRotate(-360f, 1f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>How far the title's bob lifts it above its place (world units).</summary>
    public const float BounceHeight = 0.14f;

    /// <summary>A gentle bounce of the title's picture: bob and a soft squash, forever; none with reduced motion.</summary>
    internal static void Bounce(Transform art)
    {
        if (GameOptions.Of(art.GameObject.Runtime).ReducedMotion)
        {
            return;
        }
        // about where the title stands, not to a height of its own
        art.DOLocalMoveY(art.LocalPosition.Y + BounceHeight, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        art.DOScale(new Vector3(1.03f, 0.97f, 1f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
