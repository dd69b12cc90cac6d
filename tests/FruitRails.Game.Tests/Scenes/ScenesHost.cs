using System.Net;
using FruitRails.Engine;
using FruitRails.Engine.Host;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Scenes;

/// <summary>
/// Every scene of the game in a headless host, on a level file of line levels, talking to a server through the
/// given handler (by default one that refuses at once: the game then plays offline), as a build of the given platform.
/// </summary>
internal sealed class ScenesHost : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "fruitrails-scenes-" + Guid.NewGuid().ToString("N"));

    public ScenesHost(string region = "CN", PhonePlatform platform = PhonePlatform.EZivu, IHostBridge? bridge = null,
        HttpMessageHandler? server = null, LevelInfoDesList? levels = null, string? dataFolder = null, ServerSettings? settings = null)
    {
        Directory.CreateDirectory(_assets);
        LevelFixtures.WriteLevelFile(_assets, levels ?? LevelFixtures.List([.. Enumerable.Range(0, 60).Select(i => PlayHost.LineLevel(i, goalScore: 100))]));
        Bridge = bridge ?? new NullHostBridge();
        Host = new HeadlessHost(GameScenes.RegisterAll, new HeadlessOptions
        {
            Host = Bridge,
            HttpHandler = server ?? new RefusingServer(),
            StreamingAssetsFolder = _assets,
            DataFolder = dataFolder,
        });
        GameEdition.Of(Runtime).Platform = platform;
        (settings ?? ServerSettings.Create(ServerUrl)).Apply(Runtime);
        new DeviceRegion(region).Apply(Runtime);
        Runtime.Scenes.SceneLoaded += scene => _loaded.Add(scene.Name);
    }

    private readonly List<string> _loaded = [];

    /// <summary>The server address the scenes talk to (through the handler).</summary>
    public const string ServerUrl = "http://127.0.0.1" + FruitRails.Protocol.Messages.ServerFunctions.ServletPath;

    /// <summary>Every scene loaded so far, in order (a fast answer may carry the flow past a scene within a step).</summary>
    public IReadOnlyList<string> LoadedScenes => _loaded;

    public HeadlessHost Host { get; }

    public IHostBridge Bridge { get; }

    public IReadOnlyList<string> Calls => ((NullHostBridge)Bridge).Calls;

    public Runtime Runtime => Host.Runtime;

    public string Scene => Runtime.Scenes.ActiveScene.Name;

    public IReadOnlyList<string> Log => Host.Log.Captured;

    public string UserId => Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, "");

    /// <summary>Loads the first scene and steps until the welcome scene has started.</summary>
    public ScenesHost Launch()
    {
        Host.LoadScene(FirstScene.Name);
        Host.Step(2);
        return this;
    }

    public void Load(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
    }

    /// <summary>Steps frames, letting real time pass for requests, until the condition holds or the time is up.</summary>
    public bool Until(Func<bool> condition, double seconds = 15) => Host.UntilRealTime(condition, seconds);

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Clicks a button or switch from code, as the pointer would: the active object of that name, or the one under a parent.</summary>
    public void Click(string name, string? under = null)
    {
        GameObject? go = under is null ? Runtime.Find(name) : Runtime.Find(under)?.Transform.FindDeep(name)?.GameObject;
        if (go?.GetComponent<Toggle>() is { } toggle)
        {
            toggle.Click();
        }
        else
        {
            (go?.GetComponent<Button>() ?? throw new InvalidOperationException($"No active button '{name}'.")).Click();
        }
        Host.Step();
    }

    /// <summary>Whether a floating panel is open: active and at the centre, not above the screen.</summary>
    public bool IsOpen(string panel) =>
        Runtime.FindIncludingInactive(panel) is { ActiveInHierarchy: true } p && p.Transform.Position.Y < 5f;

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    /// <summary>A server that is not there: every request fails at once, as with no connection.</summary>
    internal sealed class RefusingServer : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromException<HttpResponseMessage>(new HttpRequestException("Connection refused (127.0.0.1:80)"));
    }

    /// <summary>A server that takes requests and never answers (until the request is cancelled).</summary>
    internal sealed class HangingServer : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            await Task.Delay(Timeout.Infinite, cancellationToken).ConfigureAwait(false);
            return new HttpResponseMessage(HttpStatusCode.GatewayTimeout);
        }
    }
}
