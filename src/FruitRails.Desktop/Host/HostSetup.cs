using FruitRails.Engine;
using FruitRails.Engine.Storage;
using FruitRails.Game.Config;
using FruitRails.Game.Net;

namespace FruitRails.Desktop.Host;

/// <summary>
/// What a start needs before the window opens: the build settings (the cipher key checked), the server address,
/// the region and platform the edition is chosen from, and the local game server when the game starts from its
/// first scene.
/// </summary>
internal sealed class HostSetup : IDisposable
{
    private HostSetup(GameSettings settings, ServerSettings server, EditionChoice edition)
    {
        Settings = settings;
        Server = server;
        Edition = edition;
    }

    public GameSettings Settings { get; }

    public ServerSettings Server { get; }

    public EditionChoice Edition { get; }

    public LocalGameServer? LocalServer { get; private set; }

    /// <summary>The setup, or the message that tells the player why the game refuses to start.</summary>
    public static (HostSetup? Setup, string? Error) Prepare(string? serverUrl, string? edition, string? region, string? platform)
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
        (EditionChoice? choice, string? error) = EditionChoice.Resolve(edition, region, platform, LocaleRegion.FromEnvironment(Environment.GetEnvironmentVariable));
        return choice is null ? (null, error) : (new HostSetup(settings, server, choice), null);
    }

    /// <summary>Starts the local server when none answers at a loopback address (the whole game needs it; a scene alone does not).</summary>
    public void StartLocalServer(string? dataDir)
    {
        AppFolders folders = AppFolders.Default(dataDir);
        LocalServer = LocalGameServer.StartIfNeeded(Server.ServerUrl, folders.PersistentDataPath, Settings.CipherKey, Console.Error,
            Settings.PreviousCipherKey);
    }

    /// <summary>Gives the runtime its host, server address, region and platform.</summary>
    public void Apply(Runtime runtime, Action close)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Host = new DesktopHostBridge(runtime, close);
        Server.Apply(runtime);
        Edition.Apply(runtime);
    }

    public void Dispose() => LocalServer?.Dispose();
}
