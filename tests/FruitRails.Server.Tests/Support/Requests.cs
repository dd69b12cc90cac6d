/*
 * Builds protocol request records with fixed values for the fields a test seldom cares about, so
 * that a caller passes little more than the id, the token and the data under test. The methods set
 * the function name inside the record; the api in the query string and the bearer header are
 * separate arguments of the methods that post it.
 */
using FruitRails.Protocol.Messages;

namespace FruitRails.Server.Tests.Support;

/// <summary>Request records filled the way the game fills them.</summary>
public static class Requests
{
    public static LoginInfoReq Login(string id, string name, string token) => new()
    {
        funcName = ServerFunctions.FUNC_LOGIN,
        id = id,
        name = name,
        loginMode = 7,
        loginToken = token,
        createTime = -1,
        lastLoginTime = 1_700_000_000,
    };

    /// <summary>
    /// A null token leaves the member unset, so a test can present the token in the header alone,
    /// or nowhere.
    /// </summary>
    public static SubmitScoreReq Submit(string id, string name, string? token, long total) => new()
    {
        funcName = ServerFunctions.FUNC_SUBMIT_SCORE,
        id = id,
        name = name,
        loginToken = token,
        totalScore = total,
        loginMode = 7,
        type = 0,
    };

    public static LeaderBoardReq Leaderboard(string id) => new() { funcName = ServerFunctions.FUNC_LOAD_LEADERBOARRD, type = 0, id = id, score = 0 };

    public static UploadSnapshotReq Upload(string id, string? token, string snapshot) => new()
    {
        funcName = ServerFunctions.FUNC_UPLOAD_SNAPSHOT,
        id = id,
        snapShot = snapshot,
        loginMode = 7,
        loginToken = token,
    };

    public static LoadSnapshotReq Download(string id, string? token) => new() { funcName = ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, id = id, loginToken = token };

    public static ReportDataReq Report(string id, string? token, string levelCount = "1_0") => new()
    {
        funcName = ServerFunctions.FUNC_REPORT_DATA,
        id = id,
        loginMode = 7,
        loginCount = -1,
        levelCount = levelCount,
        levelScore = "10_0",
        lastLoginTime = "1/2/2024 10:00:00",
        loginToken = token,
    };
}
