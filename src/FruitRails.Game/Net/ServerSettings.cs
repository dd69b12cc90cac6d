using FruitRails.Engine;
using FruitRails.Game.Config;
using FruitRails.Protocol.Messages;

namespace FruitRails.Game.Net;

/// <summary>
/// Where the game server and the reachability page are, and how long a request may take. Requests carry login
/// tokens and profiles, so a server address that is not on this machine must be HTTPS.
/// </summary>
public sealed class ServerSettings
{
    public const string DefaultServerUrl = "http://127.0.0.1:5080" + ServerFunctions.ServletPath;
    public const string ServerUrlName = "serverUrl";
    public const string ServerUrlVariable = "FRUITRAILS_SERVER_URL";
    public const string ReachabilityUrlName = "reachabilityUrl";
    public const string ReachabilityUrlVariable = "FRUITRAILS_REACHABILITY_URL";
    public const string RequestTimeoutName = "requestTimeoutSeconds";
    public const string RequestTimeoutVariable = "FRUITRAILS_REQUEST_TIMEOUT_SECONDS";
    public const string LeaderboardTimeoutName = "leaderboardTimeoutSeconds";
    public const string LeaderboardTimeoutVariable = "FRUITRAILS_LEADERBOARD_TIMEOUT_SECONDS";
    public const string TrustedCertificateName = "serverCertificate";
    public const string TrustedCertificateVariable = "FRUITRAILS_SERVER_CERTIFICATE";

    /// <summary>The desktop host's command-line option that overrides the server address.</summary>
    public const string CommandLineOption = "--server";

    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Twice the leaderboard screen's 30 s failure panel, so that a slow answer still fills the rows behind it.</summary>
    public static readonly TimeSpan DefaultLeaderboardTimeout = TimeSpan.FromSeconds(60);

    private ServerSettings(string serverUrl, string reachabilityUrl, TimeSpan requestTimeout, TimeSpan leaderboardTimeout, string? trustedCertificate)
    {
        ServerUrl = serverUrl;
        ReachabilityUrl = reachabilityUrl;
        RequestTimeout = requestTimeout;
        LeaderboardTimeout = leaderboardTimeout;
        TrustedCertificate = trustedCertificate;
    }

    /// <summary>The servlet address every function is posted to (no query).</summary>
    public string ServerUrl { get; }

    /// <summary>The page the reachability test GETs; by default the server's own network test.</summary>
    public string ReachabilityUrl { get; }

    /// <summary>How long a request may take, answer included.</summary>
    public TimeSpan RequestTimeout { get; }

    /// <summary>How long the leaderboard request may take (it outlives the screen's failure panel).</summary>
    public TimeSpan LeaderboardTimeout { get; }

    /// <summary>
    /// A certificate file (PEM or DER) whose certificates are the only roots trusted for HTTPS, for a server with a
    /// private or self-signed certificate; null: the system's roots. Certificates are always checked.
    /// </summary>
    public string? TrustedCertificate { get; }

    /// <summary>The HTTP handler for these settings: one that trusts <see cref="TrustedCertificate"/>, or null for the default.</summary>
    public HttpMessageHandler? CreateHttpHandler() => TrustedCertificate is null ? null : ServerTrust.CreateHandler(TrustedCertificate);

    /// <summary>Checked settings; throws <see cref="GameSettingsException"/> with a message fit to show at start.</summary>
    /// <param name="reachabilityUrl">Null or empty: the server's "networkTest" address.</param>
    /// <param name="trustedCertificate">Null or empty: the system's roots.</param>
    public static ServerSettings Create(string serverUrl, string? reachabilityUrl = null, TimeSpan? requestTimeout = null,
        TimeSpan? leaderboardTimeout = null, string? trustedCertificate = null)
    {
        ArgumentNullException.ThrowIfNull(serverUrl);
        string server = CheckServerUrl(serverUrl.Trim());
        string reachability = string.IsNullOrWhiteSpace(reachabilityUrl)
            ? ServerFunctions.AddressFor(server, ServerFunctions.FUNC_NETWORK_TEST)
            : CheckReachabilityUrl(reachabilityUrl.Trim());
        TimeSpan timeout = requestTimeout ?? DefaultRequestTimeout;
        TimeSpan board = leaderboardTimeout ?? DefaultLeaderboardTimeout;
        if (timeout <= TimeSpan.Zero || board <= TimeSpan.Zero)
        {
            throw new GameSettingsException($"Refusing to start: request time-outs must be positive (got {timeout} and {board}).");
        }
        string? trusted = string.IsNullOrWhiteSpace(trustedCertificate) ? null : trustedCertificate.Trim();
        if (trusted is not null && !File.Exists(trusted))
        {
            throw new GameSettingsException($"Refusing to start: the trusted server certificate \"{trusted}\" does not exist.");
        }
        return new ServerSettings(server, reachability, timeout, board, trusted);
    }

    /// <summary>From the command line (<see cref="CommandLineOption"/>), else the environment, else the settings file, else the default.</summary>
    public static ServerSettings Load(GameSettings settings, string? commandLineServer = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string server = string.IsNullOrWhiteSpace(commandLineServer)
            ? settings.GetValue(ServerUrlName, ServerUrlVariable, DefaultServerUrl)
            : commandLineServer;
        return Create(server, settings.GetValue(ReachabilityUrlName, ReachabilityUrlVariable, ""),
            Seconds(settings, RequestTimeoutName, RequestTimeoutVariable), Seconds(settings, LeaderboardTimeoutName, LeaderboardTimeoutVariable),
            settings.GetValue(TrustedCertificateName, TrustedCertificateVariable, ""));
    }

    /// <summary>A time-out setting in seconds (a decimal number), or null when not set.</summary>
    private static TimeSpan? Seconds(GameSettings settings, string name, string variable)
    {
        string text = settings.GetValue(name, variable, "").Trim();
        if (text.Length == 0)
        {
            return null;
        }
        if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double seconds)
            || !double.IsFinite(seconds) || seconds <= 0 || seconds > 24 * 3600)
        {
            throw new GameSettingsException($"Refusing to start: \"{name}\" ({variable}) must be a number of seconds above 0 and at most a day, not \"{text}\".");
        }
        return TimeSpan.FromSeconds(seconds);
    }

    /// <summary>The value of "--server URL" or "--server=URL" in the arguments, or null.</summary>
    public static string? ServerFromCommandLine(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == CommandLineOption && i + 1 < args.Count)
            {
                found = args[++i];
            }
            else if (args[i].StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
            {
                found = args[i][(CommandLineOption.Length + 1)..];
            }
        }
        return found;
    }

    /// <summary>
    /// The settings the runtime's network tool uses: the applied ones, else those of the settings file and the
    /// environment. A host applies them at start (<see cref="Apply"/>) so that a refused address stops the start.
    /// </summary>
    public static ServerSettings For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(() => Load(GameSettings.Load()));
    }

    /// <summary>Makes these the runtime's settings; call before the first request.</summary>
    public void Apply(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetService(this);
        runtime.Http.Timeout = RequestTimeout;
    }

    /// <summary>Whether a request to <paramref name="url"/> goes to the game server (and so may carry the login token).</summary>
    public bool IsServerAddress(string url) =>
        url == ServerUrl || url.StartsWith(ServerUrl + "?", StringComparison.Ordinal);

    private static string CheckServerUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new GameSettingsException($"Refusing to start: the game server address \"{url}\" is not an absolute http or https address.");
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            throw new GameSettingsException(
                $"Refusing to start: the game server address \"{url}\" must have no query or fragment; the function is added as \"?api=\".");
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            throw new GameSettingsException(
                $"Refusing to start: the game server address \"{url}\" is plain HTTP to another machine. Requests carry login "
                + "tokens and profiles, so a remote server must be reached over https:// (plain http is allowed on this machine only).");
        }
        return url;
    }

    private static string CheckReachabilityUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new GameSettingsException($"Refusing to start: the reachability address \"{url}\" is not an absolute http or https address.");
        }
        return url;
    }
}
