namespace FruitRails.Engine.Host;

/// <summary>A host that records the calls it gets and does nothing (tests read <see cref="Calls"/>).</summary>
public sealed class NullHostBridge : IHostBridge
{
    private readonly List<string> _calls = [];

    public IReadOnlyList<string> Calls => _calls;

    public void PlatformHandle(string platform, string agreeOrNot) => _calls.Add($"platformHandle({platform},{agreeOrNot})");

    public void Logout() => _calls.Add("logout()");

    public void ExitGame() => _calls.Add("exitGame()");

    public void ShowAds(string objectName, string methodName, string argument) => _calls.Add($"showAds({objectName},{methodName},{argument})");

    public void SignInSilently() => _calls.Add("signInSilently()");
}
