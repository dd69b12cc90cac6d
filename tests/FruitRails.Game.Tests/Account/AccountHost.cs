using FruitRails.Engine;
using FruitRails.Engine.Hosting;
using FruitRails.Game.Account;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Progress;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Net;
using FruitRails.Game.Tests.Play;
using FruitRails.Testing.Fixtures;
using Xunit;

namespace FruitRails.Game.Tests.Account;

/// <summary>
/// The headless game with its account manager talking to the real server over a <see cref="Net.Wire"/>. The
/// welcome and selection scenes are empty stand-ins: a sync is over when the selection scene has loaded.
/// </summary>
internal sealed class AccountHost : IDisposable
{
    public AccountHost(GameServer server, ServerSettings? settings = null, string? dataFolder = null)
        : this(server.NewWire(), settings, dataFolder)
    {
    }

    public AccountHost(HttpMessageHandler? handler, ServerSettings? settings = null, string? dataFolder = null)
    {
        Wire = handler as Wire;
        Directory.CreateDirectory(_assets);
        LevelFixtures.WriteLevelFile(_assets, LevelFixtures.List([.. Enumerable.Range(0, 60).Select(i => PlayHost.LineLevel(i, goalScore: 100))]));
        Host = new HeadlessHost(runtime =>
        {
            GamePlayScene.Register(runtime);
            foreach (string scene in new[] { ConstDef.SCENE_WELCOME_EN, ConstDef.SCENE_WELCOME_ZH, ConstDef.SCENE_SELECT_EN, ConstDef.SCENE_SELECT_ZH })
            {
                runtime.Scenes.Register(scene, _ => { });
            }
        }, new HeadlessOptions { HttpHandler = handler, DataFolder = dataFolder, StreamingAssetsFolder = _assets });
        (settings ?? ServerSettings.Create(GameServer.BaseUrl)).Apply(Runtime);
        AccountPlayRecords.Install(Runtime);
        Host.LoadScene(ConstDef.SCENE_WELCOME_EN);
    }

    private readonly string _assets = Path.Combine(Path.GetTempPath(), "fruitrails-account-assets-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public Wire? Wire { get; }

    /// <summary>The progress file as it is on disk now (built on first use).</summary>
    public UILayoutYamlCfg Progress => LevelConfigController.For(Runtime).loadlYaml();

    /// <summary>Best score per level in the progress file.</summary>
    public IEnumerable<int> ProgressScores => Progress.mLevelUnitList.Select(u => u.mUnitGetScore);

    /// <summary>Stores best scores in the progress file (each scored level and the one after it open) and returns the record.</summary>
    public UILayoutYamlCfg Scored(params int[] scores)
    {
        UILayoutYamlCfg record = Progress;
        for (int i = 0; i < scores.Length; i++)
        {
            record.mLevelUnitList[i].mUnitGetScore = scores[i];
            record.mLevelUnitList[i].mIsFinished = true;
            record.mLevelUnitList[i + 1].mIsFinished = true;
        }
        LevelConfigController.For(Runtime).saveYaml(record);
        return record;
    }

    public LoginManager_US Manager => (LoginManager_US)LoginManager.Instance;

    public string UserId => Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, "");

    public string Token => Manager.TokenFor(UserId);

    public string Scene => Runtime.Scenes.ActiveScene.Name;

    public IReadOnlyList<string> Log => Host.Log.Captured;

    /// <summary>The sync states handled, in order.</summary>
    public IEnumerable<string> States => Log.Where(l => l.Contains("handleState, mSyncState is: ", StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf("is: ", StringComparison.Ordinal) + 4)..]);

    /// <summary>Steps frames (letting real time pass for the requests) until the condition holds or the time is up.</summary>
    public bool Until(Func<bool> condition, double seconds = 15) => Host.UntilRealTime(condition, seconds);

    /// <summary>
    /// Steps frames for about <paramref name="seconds"/> of unscaled time, each frame waiting (in real time) until the
    /// requests in flight are answered, as for a player whose requests come back at once.
    /// </summary>
    public void Run(double seconds, Action? eachFrame = null)
    {
        int frames = (int)Math.Ceiling(seconds / Host.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            SpinWait.SpinUntil(() => Wire is null || Wire.InFlight == 0, TimeSpan.FromSeconds(10));
            eachFrame?.Invoke();
        }
    }

    /// <summary>From the welcome scene: logs in with the id (the host's platform login) and waits for the selection scene.</summary>
    public AccountHost LoginAs(string playerId, string name = "Player")
    {
        Host.LoadScene(ConstDef.SCENE_WELCOME_EN);
        Manager.setPlayerName(name);
        Manager.setPlayerId(playerId);
        return Synced();
    }

    /// <summary>From the welcome scene: the guest login, up to the selection scene.</summary>
    public AccountHost LoginAsGuest()
    {
        Host.LoadScene(ConstDef.SCENE_WELCOME_EN);
        Manager.setRandomUserInfo();
        return Synced();
    }

    public AccountHost Synced()
    {
        Assert.True(Until(() => Scene == ConstDef.SCENE_SELECT_EN), "the sync never reached the selection scene");
        return this;
    }

    /// <summary>The local profile file of an id, read back as the game wrote it.</summary>
    public UserInfoConfig FileOf(string userId) => EncipheredYamlFile.Read<UserInfoConfig>(Manager.ProfilePath(userId));

    /// <summary>Waits until no routine runs any more: every request sent has been answered and handled.</summary>
    public AccountHost Settled()
    {
        Assert.True(Until(() => Runtime.Routines.Count == 0), "requests were still running");
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_assets, recursive: true);
    }
}
