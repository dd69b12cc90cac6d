using FruitRails.Engine;
using FruitRails.Engine.Storage;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Scenes;

namespace FruitRails.Desktop.Host;

/// <summary>
/// What a start needs before the window opens: the build settings (the cipher key checked), the server address,
/// the region and platform the edition is chosen from, and the local game server when the game starts from its
/// first scene.
/// </summary>
internal sealed class HostSetup : IDisposable
{
    private readonly (string? Edition, string? Region, string? Platform, string? Scene) _asked;
    private readonly string? _locale;

    private HostSetup(GameSettings settings, ServerSettings server, (string?, string?, string?, string?) asked, string? locale)
    {
        Settings = settings;
        Server = server;
        _asked = asked;
        _locale = locale;
    }

    public GameSettings Settings { get; }

    public ServerSettings Server { get; }

    public LocalGameServer? LocalServer { get; private set; }

    /// <summary>The setup, or the message that tells the player why the game refuses to start.</summary>
    /// <param name="scene">The scene asked for: its edition suffix counts as "--edition" when no edition option is given.</param>
    public static (HostSetup? Setup, string? Error) Prepare(string? serverUrl, string? edition, string? region, string? platform, string? scene = null)
    {
        GameSettings settings;
        ServerSettings server;
        try
        {
            settings = GameSettings.LoadAndApply();
            server = ServerSettings.Load(settings, serverUrl);
        }
        catch (GameSettingsException ex)
        {
            return (null, ex.Message);
        }
        string? locale = LocaleRegion.InForce(Environment.GetEnvironmentVariable);
        // the stored language is read once the data folder is open; what the options say is checked now
        string? error = EditionChoice.Choose(edition, region, platform, scene, stored: null, locale).Error;
        return error is null ? (new HostSetup(settings, server, (edition, region, platform, scene), locale), null) : (null, error);
    }

    /// <summary>Starts the local server when none answers at a loopback address (the whole game needs it; a scene alone does not).</summary>
    public void StartLocalServer(string? dataDir)
    {
        AppFolders folders = AppFolders.Default(dataDir);
        LocalServer = LocalGameServer.StartIfNeeded(Server.ServerUrl, folders.PersistentDataPath, Settings.CipherKey, Console.Error,
            Settings.PreviousCipherKey);
    }

    /// <summary>Gives the runtime its host, server address, region, platform and edition.</summary>
    public void Apply(Runtime runtime, Action close)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Host = new DesktopHostBridge(runtime, close);
        Server.Apply(runtime);
        (EditionChoice? choice, _, string source) = EditionChoice.Choose(_asked.Edition, _asked.Region, _asked.Platform, _asked.Scene,
            LanguageChoice.Stored(runtime.Preferences), _locale);
        EditionChoice edition = choice ?? throw new InvalidOperationException("The edition options were checked when the setup was prepared.");
        edition.Apply(runtime);
        runtime.Log.Info($"Edition: {(edition.English ? "en" : "zh")} (region {edition.Region}, platform {edition.Platform}) from {source}");
    }

    public void Dispose() => LocalServer?.Dispose();
}
