using System.Collections;
using System.Text.Json;
using FruitRails.Engine.Net;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Play;
using FruitRails.Protocol.Messages;

namespace FruitRails.Game.Net;

public sealed partial class HqNetworkTool
{
    /// <summary>Code given to the snapshot listener when the download failed or its answer could not be read.</summary>
    public const int DOWNLOAD_FAILED = -200;

    /// <summary>The GET routine: a status of 200 reads the answer by flag; anything else is logged.</summary>
    public IEnumerator GetRequest(OperationFlag operationFlag, string url, networkListener? listener)
    {
        ArgumentNullException.ThrowIfNull(url);
        _ = listener;
        WebRequest request = Runtime.Http.Send(HttpMethod.Get, url, null, HeadersFor(url, null, withBody: false));
        yield return request;
        if (request.StatusCode == 200)
        {
            if (!string.IsNullOrEmpty(request.Error))
            {
                HqToolLog.Log("Get ok, error is: " + request.Error);
            }
            switch (operationFlag)
            {
                case OperationFlag.GET_RANK_LISTT:
                    FillRankingText(request.Text);
                    break;
                case OperationFlag.GET_LOGIN:
                    HandleLoginAnswer(request.Text);
                    break;
            }
        }
        else if (!string.IsNullOrEmpty(request.Error))
        {
            HqToolLog.Log($"Get fail, status {request.StatusCode}, error is: {request.Error}, result {request.Result}");
        }
    }

    /// <summary>
    /// The POST routine: the body as UTF-8 JSON, the login token as a bearer header to the game server. Status exactly
    /// 200 goes to <see cref="handlePostSuccess"/>; every other outcome (201 and 204 included) to <see cref="handlePostFail"/>.
    /// </summary>
    /// <param name="loginToken">The token the body carries; null takes the current player's.</param>
    /// <param name="outcome">Filled when the request has been handled.</param>
    /// <param name="timeout">How long it may take; null: the request time-out setting.</param>
    public IEnumerator PostRequest(OperationFlag operationFlag, string url, string jsonBody, networkListener? listener,
        string? loginToken = null, PostOutcome? outcome = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(jsonBody);
        WebRequest request = Runtime.Http.Post(url, jsonBody, HeadersFor(url, loginToken, withBody: true), timeout ?? Runtime.Http.Timeout);
        yield return request;
        string text = request.Text;
        bool succeeded = request.Result == WebRequestResult.Success && request.StatusCode == 200;
        if (request.Result == WebRequestResult.Success)
        {
            HqToolLog.Log("post OK, Response: " + Redacted(text));
        }
        else
        {
            HqToolLog.Log("post Fail, error is:  " + request.Error);
        }
        outcome?.Complete(request, succeeded);
        if (succeeded)
        {
            handlePostSuccess(operationFlag, text, listener);
        }
        else
        {
            handlePostFail(operationFlag, text, listener);
        }
    }

    public void handlePostFail(OperationFlag operationId, string content, networkListener? listener)
    {
        _ = content;
        HqToolLog.Log("handlePostFail, operationFlag is: " + operationId);
        if (operationId == OperationFlag.POST_LOAD_SNAPSHOT)
        {
            listener?.onLoadSnapshotError(DOWNLOAD_FAILED);
        }
    }

    /// <summary>Reads an answer by flag. An answer that is not its record's JSON is logged; a snapshot one reports a failed download.</summary>
    public void handlePostSuccess(OperationFlag operationId, string content, networkListener? listener)
    {
        ArgumentNullException.ThrowIfNull(content);
        HqToolLog.Log("handlePostSuccess, operationFlag is: " + operationId);
        switch (operationId)
        {
            case OperationFlag.POST_LOAD_LEADERBOARD:
                if (TryRead(content, out LeaderBoardResp? board))
                {
                    FillLeaderBoard(board);
                }
                break;
            case OperationFlag.POST_LOAD_SNAPSHOT:
                if (!TryRead(content, out LoadSnapshotResp? snapshot))
                {
                    listener?.onLoadSnapshotError(DOWNLOAD_FAILED);
                }
                else if (snapshot.errCode != 0)
                {
                    listener?.onLoadSnapshotError(snapshot.errCode);
                }
                else
                {
                    listener?.onLoadSnapshotFinished(snapshot.snapShot ?? "");
                }
                break;
            case OperationFlag.POST_LOGIN:
                if (TryRead(content, out LoginInfoResp? login))
                {
                    // the token itself stays out of the log
                    HqToolLog.Log($"receive from server:\n{login.errCode}\n{login.msg}\n{(string.IsNullOrEmpty(login.loginToken) ? "no token" : "token received")}");
                }
                break;
            case OperationFlag.POST_FETCH_URL:
                HqToolLog.Log("fetched address: " + (FetchedUrl(content) ?? "none"));
                break;
        }
    }

    private static bool TryRead<T>(string content, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record)
        where T : class
    {
        try
        {
            record = ProtocolJson.FromJson<T>(content);
            return true;
        }
        catch (JsonException ex)
        {
            HqToolLog.Log($"answer is not a {typeof(T).Name}: {ex.Message}");
            record = null;
            return false;
        }
    }

    private void HandleLoginAnswer(string content)
    {
        if (!TryRead(content, out LoginInfoResp? login) || login.errCode != 0)
        {
            AnimationOperator.showFloatingPanel("Canvas", "Login_Fail_Panel", "", AnimationOperator.AnimMode.EMoveVertical, null);
            return;
        }
        Runtime.Scenes.LoadScene(ConstDef.SCENE_SELECT_ZH);
    }
}
