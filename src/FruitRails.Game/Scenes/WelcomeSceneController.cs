using System.Collections;
using FruitRails.Engine.Routines;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The welcome scene's controller: asks for privacy consent where needed, asks the host for the platform login and
/// logs in as guest when the platform gives no answer in time. The sync that follows loads the selection scene.
/// </summary>
public sealed class WelcomeSceneController : Component
{
    /// <summary>The scene object the controller sits on: the host addresses its entry points by this name.</summary>
    public const string ObjectName = "WelcomeSceneController";

    public const string PrivacyDialogName = "PrivacyConfirmDlg";
    public const string LoginRetryDialogName = "LoginRetryDlg";

    /// <summary>Seconds to wait for the platform login before logging in as guest (20 once the wait starts).</summary>
    public float persistTime = 15f;

    public Routine? mLoginStateRoutine;

    public override void Start()
    {
        HqToolLog.Log("wait for logging");
        if (WelcomeEmptyController.IsOverseasStore(ConstDef.platformId))
        {
            guestLogin();
            return;
        }
        if (Runtime.Preferences.GetInt(ConstDef.CFG_PRIVACY_USER_AGREED, -1) != 0)
        {
            showPrivacyConfirm();
            return;
        }
        AndroidTool.platformHandle("yes");
        loginAfterConsent();
    }

    /// <summary>
    /// With consent given and the host told: a guest login at once on Baidu builds, elsewhere the guest fallback.
    /// "Agree_btn" comes here too, so a first start whose platform never answers does not wait for ever.
    /// </summary>
    public void loginAfterConsent()
    {
        if (ConstDef.platformId == PhonePlatform.EBaidu)
        {
            guestLogin();
            return;
        }
        if (mLoginStateRoutine is { IsDone: false })
        {
            return;
        }
        SigningIn(true);
        persistTime = 20f;
        mLoginStateRoutine = StartRoutine(DelayFunc());
    }

    public void showPrivacyConfirm()
    {
        // nothing signs in until the player has answered
        SigningIn(false);
        AnimationOperator.showFloatingPanel("Canvas", PrivacyDialogName, "bg", AnimationOperator.AnimMode.EMoveVertical, null);
    }

    /// <summary>Host entry point: shows the login retry dialog.</summary>
    public void LoginRetry() =>
        AnimationOperator.showFloatingPanel("Canvas", LoginRetryDialogName, "bg", AnimationOperator.AnimMode.EMoveVertical, null);

    /// <summary>Host entry point: stops the guest fallback.</summary>
    public void cancelLoginStateRoutine()
    {
        HqToolLog.Log("cancelLoginStateRoutine");
        if (mLoginStateRoutine is not null)
        {
            StopRoutine(mLoginStateRoutine);
            mLoginStateRoutine = null;
        }
    }

    /// <summary>Asks the host for a silent sign-in.</summary>
    public void notifyAndroid() => Runtime.Host.SignInSilently();

    private IEnumerator DelayFunc()
    {
        HqToolLog.Log("DelayFunc");
        yield return new WaitForSeconds(persistTime);
        HqToolLog.Log("DelayFunc----1");
        guestLogin();
    }

    private void SigningIn(bool shown) =>
        Runtime.Find("Canvas")?.Transform.Find(WelcomeScene.LoggingInName)?.GameObject.SetActive(shown);

    private static void guestLogin() => LoginManager.Instance.setRandomUserInfo();
}
