namespace FruitRails.Engine.Host;

/// <summary>
/// Calls from the game into the platform host. Fire-and-forget: the game reads no result.
/// The host calls back through <see cref="Runtime.SendMessage"/> (object name, method name, one text).
/// </summary>
public interface IHostBridge
{
    void PlatformHandle(string platform, string agreeOrNot);

    void Logout();

    void ExitGame();

    void ShowAds(string objectName, string methodName, string argument);

    void SignInSilently();
}
