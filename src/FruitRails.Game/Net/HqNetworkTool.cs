using System.Net.NetworkInformation;
using System.Text.RegularExpressions;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Protocol.Messages;

namespace FruitRails.Game.Net;

/// <summary>
/// The game's HTTP client for its server: request addresses, GET and POST routines whose results are handled by
/// <see cref="OperationFlag"/>, score submission and the leaderboard. One per runtime, on an object that survives
/// scene loads, so routines started on it finish even when the scene changes.
/// </summary>
public sealed partial class HqNetworkTool : Component
{
    public const string SingletonName = "(Singleton) " + nameof(HqNetworkTool);

    public static readonly string FUNC_LOGIN = ServerFunctions.FUNC_LOGIN;
    public static readonly string FUNC_DOWNLOAD_SNAPSHOT = ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT;
    public static readonly string FUNC_LOAD_LEADERBOARRD = ServerFunctions.FUNC_LOAD_LEADERBOARRD;
    public static readonly string FUNC_SUBMIT_SCORE = ServerFunctions.FUNC_SUBMIT_SCORE;
    public static readonly string FUNC_UPLOAD_SNAPSHOT = ServerFunctions.FUNC_UPLOAD_SNAPSHOT;
    public static readonly string FUNC_REPORT_DATA = ServerFunctions.FUNC_REPORT_DATA;
    public static readonly string FUNC_NETWORK_TEST = ServerFunctions.FUNC_NETWORK_TEST;
    public static readonly string FUNC_FETCH_URL = ServerFunctions.FUNC_FETCH_URL;

    /// <summary>The calling thread's runtime's tool, created on first use.</summary>
    public static HqNetworkTool Instance
    {
        get
        {
            Runtime runtime = Runtime.Current;
            HqNetworkTool tool = runtime.Service(() => Create(runtime));
            if (tool.IsDestroyed)
            {
                tool = Create(runtime);
                runtime.SetService(tool);
            }
            return tool;
        }
    }

    public ServerSettings Settings => ServerSettings.For(Runtime);

    /// <summary>The game server base URL (a setting).</summary>
    public string getServerUrl() => Settings.ServerUrl;

    /// <summary>The request address of a server function: base URL, "?api=" and the name.</summary>
    public string FunctionUrl(string funcName) => ServerFunctions.AddressFor(getServerUrl(), funcName);

    /// <summary>Logs what the machine's network looks like; always true, as the game's callers expect.</summary>
    public bool networkTest()
    {
        string reachability = NetworkInterface.GetIsNetworkAvailable() ? "ReachableViaLocalAreaNetwork" : "NotReachable";
        HqToolLog.Log("network Test is:" + reachability);
        return true;
    }

    /// <summary>GETs the reachability address; the answer is not read and the listener not called.</summary>
    public void isNetworkPermitted(networkListener? listener) =>
        StartRoutine(GetRequest(OperationFlag.GET_NETWORK_TEST, Settings.ReachabilityUrl, listener));

    private static HqNetworkTool Create(Runtime runtime)
    {
        GameObject go = runtime.CreateObject(SingletonName);
        HqNetworkTool tool = go.AddComponent<HqNetworkTool>();
        runtime.DontDestroyOnLoad(go);
        return tool;
    }

    /// <summary>The request headers: the body's type, and the login token only for the game server itself.</summary>
    private Dictionary<string, string> HeadersFor(string url, string? loginToken, bool withBody)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (withBody)
        {
            headers["Content-Type"] = "application/json";
        }
        if (Settings.IsServerAddress(url) && (loginToken ?? LoginManager.Instance.CurrentLoginToken()) is { Length: > 0 } token)
        {
            headers["Authorization"] = "Bearer " + token;
        }
        return headers;
    }

    /// <summary>An answer's text fit for the log: login token values blanked.</summary>
    internal static string Redacted(string text) => TokenMember().Replace(text, "\"loginToken\":\"(hidden)\"");

    [GeneratedRegex("\"loginToken\"\\s*:\\s*\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.CultureInvariant)]
    private static partial Regex TokenMember();
}
