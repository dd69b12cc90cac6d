using FruitRails.Engine;
using FruitRails.Engine.Host;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Scenes;

namespace FruitRails.Desktop.Host;

/// <summary>
/// The desktop in place of the phone's host activity. There is no store platform to sign in with, so a sign-in
/// is the guest login, asked of the account manager's object at once; there are no advertisements, so the game
/// goes on with the named continuation on the next frame. Declining consent or exiting closes the window.
/// </summary>
internal sealed class DesktopHostBridge : IHostBridge
{
    private readonly Runtime _runtime;
    private readonly Action _close;

    /// <param name="close">Closes the window (after what is pending has been saved).</param>
    public DesktopHostBridge(Runtime runtime, Action close)
    {
        _runtime = runtime;
        _close = close;
    }

    /// <summary>Whether the player is signed in as far as the host knows: its only state.</summary>
    public bool SignedIn { get; private set; }

    public void PlatformHandle(string platform, string agreeOrNot)
    {
        _runtime.Log.Info($"Host: platformHandle({platform}, {agreeOrNot})");
        if (agreeOrNot == "yes")
        {
            SignIn();
        }
        else if (agreeOrNot == "no")
        {
            _runtime.Log.Info("Host: privacy consent declined; closing.");
            Close();
        }
    }

    public void Logout()
    {
        _runtime.Log.Info("Host: logout");
        SignedIn = false;
    }

    public void ExitGame()
    {
        _runtime.Log.Info("Host: exitGame");
        Close();
    }

    public void ShowAds(string objectName, string methodName, string argument)
    {
        _runtime.Log.Info($"Host: showAds({objectName}, {methodName}, {argument}); no advertisement on the desktop");
        // an empty argument text means none: the continuations take no argument
        _runtime.Post(() => _runtime.SendMessage(objectName, methodName, argument.Length == 0 ? null : argument));
    }

    public void SignInSilently()
    {
        _runtime.Log.Info("Host: signInSilently");
        SignIn();
    }

    private void SignIn()
    {
        SignedIn = true;
        string manager = ConstDef._VERSION_MAINLAND_ ? LoginManager.OBJECT_NAME_ZH : LoginManager.OBJECT_NAME_US;
        _runtime.SendMessage(manager, "loginWithRandomUser");
        // the sign-in is complete: the welcome scene's guest fallback (started right after this call) has nothing to wait for
        _runtime.Post(() =>
        {
            if (_runtime.Find(WelcomeSceneController.ObjectName) is not null)
            {
                _runtime.SendMessage(WelcomeSceneController.ObjectName, "cancelLoginStateRoutine");
            }
        });
    }

    private void Close()
    {
        _runtime.Preferences.Save();
        _close();
    }
}
