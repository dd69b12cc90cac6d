namespace FruitRails.Protocol.Messages;

/// <summary>
/// The server function names: sent after "?api=" in the request address and as the body's <c>funcName</c>.
/// </summary>
public static class ServerFunctions
{
    public const string FUNC_LOGIN = "loginConfirm";
    public const string FUNC_DOWNLOAD_SNAPSHOT = "downloadSnapshot";
    public const string FUNC_LOAD_LEADERBOARRD = "loadLeaderBoard";
    public const string FUNC_SUBMIT_SCORE = "submitScore";
    public const string FUNC_UPLOAD_SNAPSHOT = "uploadSnapshot";
    public const string FUNC_REPORT_DATA = "reportData";
    public const string FUNC_NETWORK_TEST = "networkTest";
    public const string FUNC_FETCH_URL = "fetchUrl";
    public const string FUNC_SUBMIT_REPLAY = "submitReplay";

    /// <summary>The path of the one servlet address every function is sent to.</summary>
    public const string ServletPath = "/pellmark/PellmarkServlet";

    /// <summary>The request address of a function: the base URL, "?api=" and the function name.</summary>
    public static string AddressFor(string baseUrl, string funcName)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        ArgumentNullException.ThrowIfNull(funcName);
        return baseUrl + "?api=" + funcName;
    }
}
