using System.Collections;
using System.Globalization;
using System.Text.Json;
using FruitRails.Engine.Routines;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Play;
using FruitRails.Protocol.Messages;

namespace FruitRails.Game.Account;

public sealed partial class LoginManager_US
{
    /// <summary>Confirms the local profile's login; the token the server answers is kept for that id.</summary>
    public override IEnumerator HqLoginConfirm() => LoginConfirm(new PostOutcome());

    /// <summary>Downloads the snapshot of the local profile's id; the answer goes to the current sync.</summary>
    public override IEnumerator HqLoadSnapshot() => LoadSnapshot(new SyncAnswer(this, _syncGeneration, _syncUserId));

    public override IEnumerator HqUploadSnapshot(HqNetworkTool.OperationFlag flagOperation, string snapshot) =>
        HqUploadSnapshot(flagOperation, snapshot, null);

    /// <summary>The POST routine that uploads <paramref name="snapshot"/> (a profile text) for the local profile's id.</summary>
    public IEnumerator HqUploadSnapshot(HqNetworkTool.OperationFlag flagOperation, string snapshot, PostOutcome? outcome)
    {
        HqToolLog.Log("uploadSnapshot");
        UserInfoConfig local = LoadLocalUserInfo();
        string token = TokenFor(local.mUserId);
        var req = new UploadSnapshotReq
        {
            funcName = HqNetworkTool.FUNC_UPLOAD_SNAPSHOT,
            id = local.mUserId,
            snapShot = snapshot,
            loginMode = local.mLoginMode,
            loginToken = token,
        };
        HqToolLog.Log("uploadSnapshot, 请求id是： " + local.mUserId);
        HqNetworkTool tool = HqNetworkTool.Instance;
        return tool.PostRequest(flagOperation, tool.FunctionUrl(HqNetworkTool.FUNC_UPLOAD_SNAPSHOT), Body(req), this, token, outcome);
    }

    /// <summary>
    /// The daily usage report, run by the level scene. The report time is stored only once the server has answered
    /// 200, so a report that failed goes out again at the next level start.
    /// </summary>
    public override IEnumerator HqReportData()
    {
        HqToolLog.Log("reportData1");
        long now = AccountClock.UnixMilliseconds(Runtime.Clock);
        if (!long.TryParse(Runtime.Preferences.GetString(ConstDef.CFG_REPORT_TIME, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long last))
        {
            last = 0;
        }
        long hours = (now - last) / 3600000;
        HqToolLog.LogFormat("now is {0}, last is {1}, timespan is {2}", now, last, hours);
        if (hours < 24)
        {
            yield return new WaitForSeconds(0.5f);
            yield break;
        }
        UserInfoConfig local = LoadLocalUserInfo();
        if (ActingToken(local.mUserId) is not { } token)
        {
            HqToolLog.Log("reportData: the server has not confirmed the login yet; the report goes once it has");
            _reportWaits = true;
            EnsureCatchUp();
            yield break;
        }
        _reportWaits = false;
        var req = new ReportDataReq
        {
            funcName = HqNetworkTool.FUNC_REPORT_DATA,
            id = local.mUserId,
            loginMode = local.mLoginMode,
            loginCount = local.mLoginCount,
            levelCount = local.mLevelCountDetail,
            levelScore = local.mLevelScoreDetail,
            lastLoginTime = getTimeString(),
            loginToken = token,
        };
        var outcome = new PostOutcome();
        HqNetworkTool tool = HqNetworkTool.Instance;
        yield return tool.PostRequest(HqNetworkTool.OperationFlag.POST_REPORT_DATA, tool.FunctionUrl(HqNetworkTool.FUNC_REPORT_DATA),
            Body(req), null, token, outcome);
        if (outcome.Succeeded)
        {
            Runtime.Preferences.SetString(ConstDef.CFG_REPORT_TIME, now.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            _reportWaits = true;
            OnActingAnswer(outcome);
        }
        yield return new WaitForSeconds(0.5f);
    }

    /// <summary>GETs the server's network test; the answer is not read.</summary>
    public IEnumerator networkTest()
    {
        HqNetworkTool tool = HqNetworkTool.Instance;
        return tool.GetRequest(HqNetworkTool.OperationFlag.GET_NETWORK_TEST, tool.FunctionUrl(HqNetworkTool.FUNC_NETWORK_TEST), null);
    }

    /// <summary>
    /// Confirms the login with this device's token for the server. Before the first claim there the device makes its
    /// secret and keeps it (preferences and profile file) before sending it, so a claim whose answer is lost is
    /// repeated with the same secret and succeeds.
    /// </summary>
    private IEnumerator LoginConfirm(PostOutcome outcome)
    {
        HqToolLog.Log("HqLoginConfirm");
        UserInfoConfig local = LoadLocalUserInfo();
        string token = TokenFor(local.mUserId);
        if (token.Length == 0 && local.mUserId.Length > 0)
        {
            token = DeviceSecret.New();
            LoginTokenStore.Set(Runtime.Preferences, ServerAddress, local.mUserId, token);
            if (File.Exists(ProfilePath(local.mUserId)))
            {
                updateLocalUserInfoConfig(local);
            }
            HqToolLog.Log("HqLoginConfirm: made this device's secret for its first claim on " + ServerAddress);
        }
        var req = new LoginInfoReq
        {
            funcName = HqNetworkTool.FUNC_LOGIN,
            id = local.mUserId,
            name = local.mUserName,
            loginMode = local.mLoginMode,
            loginToken = token,
            createTime = Runtime.Preferences.GetInt(ConstDef.CFG_CREATE_TIME, -1),
            lastLoginTime = getTimeSecondFloat(),
        };
        HqNetworkTool tool = HqNetworkTool.Instance;
        yield return tool.PostRequest(HqNetworkTool.OperationFlag.POST_LOGIN, tool.FunctionUrl(HqNetworkTool.FUNC_LOGIN), Body(req), null, token, outcome);
        if (outcome.Succeeded)
        {
            KeepLoginToken(local.mUserId, outcome.Text);
        }
    }

    private IEnumerator LoadSnapshot(networkListener listener, PostOutcome? outcome = null)
    {
        HqToolLog.Log("loadSnapshot");
        UserInfoConfig local = LoadLocalUserInfo();
        HqToolLog.Log("loadSnapshot, 请求id是：" + local.mUserId);
        string token = TokenFor(local.mUserId);
        var req = new LoadSnapshotReq { funcName = HqNetworkTool.FUNC_DOWNLOAD_SNAPSHOT, id = local.mUserId, loginToken = token };
        HqNetworkTool tool = HqNetworkTool.Instance;
        yield return tool.PostRequest(HqNetworkTool.OperationFlag.POST_LOAD_SNAPSHOT, tool.FunctionUrl(HqNetworkTool.FUNC_DOWNLOAD_SNAPSHOT),
            Body(req), listener, token, outcome);
    }

    /// <summary>
    /// Keeps the token a login answer carries for the id it was asked for on this server, whichever id is current
    /// now: the server has bound the id to it, and without it the id could never be used there again. A server that
    /// makes its own token in place of the device's secret is followed.
    /// </summary>
    private void KeepLoginToken(string userId, string answer)
    {
        string? token;
        try
        {
            LoginInfoResp resp = ProtocolJson.FromJson<LoginInfoResp>(answer);
            token = resp.errCode == 0 ? resp.loginToken : null;
        }
        catch (JsonException)
        {
            token = null;
        }
        if (string.IsNullOrEmpty(token))
        {
            return;
        }
        LoginTokenStore.Set(Runtime.Preferences, ServerAddress, userId, token);
        if (ReadProfileFile(ProfilePath(userId)) is { } stored && stored.mUserId == userId && stored.mLoginToken != token)
        {
            updateLocalUserInfoConfig(stored);
        }
        if (activeUserInfoConfig.mUserId == userId)
        {
            activeUserInfoConfig.mLoginToken = token;
            activeUserInfoConfig.mServerUrl = ServerAddress;
        }
    }

    private static string Body<T>(T request)
        where T : class => ProtocolJson.ToRequestBody(request);
}
