using System.Collections;
using System.Globalization;
using System.Text.Json;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Protocol.Messages;

namespace FruitRails.Game.Net;

public sealed partial class HqNetworkTool
{
    /// <summary>The scene object whose list the leaderboard answer fills.</summary>
    public const string RANK_CANVAS = "Rank_Canvas";
    public const string NOT_ON_LIST_ZH = "未上榜";
    public const string NOT_ON_LIST_EN = "Not on the list";

    /// <summary>
    /// Submits a total score for the active profile. Until the server has confirmed the login the best total waits
    /// and goes once it has; a failed submission waits likewise.
    /// </summary>
    public IEnumerator HqSubmitScore(long totalScore)
    {
        UserInfoConfig active = LoginManager.activeUserInfoConfig;
        if (LoginManager.Instance.ActingToken(active.mUserId) is not { } token)
        {
            HqToolLog.Log("submitScore: the server has not confirmed the login yet; the best total goes once it has");
            LoginManager.Instance.ScoreWaits();
            yield break;
        }
        var req = new SubmitScoreReq
        {
            funcName = FUNC_SUBMIT_SCORE,
            id = active.mUserId,
            name = active.mUserName,
            loginToken = token,
            totalScore = totalScore,
            loginMode = active.mLoginMode,
            type = 0,
        };
        var outcome = new PostOutcome();
        yield return PostRequest(OperationFlag.POST_SUBMIT_SCORE, FunctionUrl(FUNC_SUBMIT_SCORE),
            ProtocolJson.ToRequestBody(req), null, token, outcome);
        LoginManager.Instance.ScoreAnswered(outcome);
    }

    /// <summary>Loads a leaderboard into the list on "Rank_Canvas".</summary>
    /// <param name="finished">Told whether the server answered 200, once the answer has been handled.</param>
    /// <param name="type">0 level total, 1 endless best, 2 daily run.</param>
    /// <param name="date">For the daily board, the UTC date (yyyy-MM-dd); empty: the server's today.</param>
    /// <param name="outcome">Receives the answer, for a caller that reads more than the list.</param>
    public IEnumerator HqLoadLeaderBoard(Action<bool>? finished = null, int type = 0, string date = "", PostOutcome? outcome = null)
    {
        UserInfoConfig active = LoginManager.activeUserInfoConfig;
        var req = new LeaderBoardReq { funcName = FUNC_LOAD_LEADERBOARRD, type = type, id = active.mUserId, score = 0, date = string.IsNullOrEmpty(date) ? null : date };
        outcome ??= new PostOutcome();
        yield return PostRequest(OperationFlag.POST_LOAD_LEADERBOARD, FunctionUrl(FUNC_LOAD_LEADERBOARRD),
            ProtocolJson.ToRequestBody(req), null, LoginManager.Instance.TokenFor(active.mUserId), outcome, Settings.LeaderboardTimeout);
        finished?.Invoke(outcome.Succeeded);
    }

    /// <summary>
    /// The player's own line, then one row per ranked player ranked by array position; an empty ranking shows only
    /// the player, not on the list, and so does an own rank below 1 (the server's word for "not ranked").
    /// </summary>
    private void FillLeaderBoard(LeaderBoardResp resp)
    {
        RankList? list = null;
        if (!string.IsNullOrEmpty(resp.rankingDetail))
        {
            try
            {
                list = ProtocolJson.FromJson<RankList>(resp.rankingDetail);
            }
            catch (JsonException ex)
            {
                HqToolLog.Log("rankingDetail is not a RankList: " + ex.Message);
            }
        }
        string userName = LoginManager.activeUserInfoConfig.mUserName;
        string total = resp.totalScore.ToString(CultureInfo.InvariantCulture);
        string notOnList = ConstDef._VERSION_MAINLAND_ ? NOT_ON_LIST_ZH : NOT_ON_LIST_EN;
        if (list?.rankList is { Count: > 0 } items)
        {
            FindRankList()?.setUserRankInfo(userName, total, resp.ranking > 0 ? resp.ranking.ToString(CultureInfo.InvariantCulture) : notOnList);
            for (int i = 0; i < items.Count; i++)
            {
                FindRankList()?.addOneRecord((i + 1).ToString(CultureInfo.InvariantCulture), items[i]?.name ?? "",
                    (items[i]?.totalScore ?? 0).ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            FindRankList()?.setUserRankInfo(userName, total, notOnList);
        }
    }

    private void FillRankingText(string text)
    {
        foreach (RankingText.Row row in RankingText.Parse(text))
        {
            FindRankList()?.addOneRecord(row.Rank, row.Name, row.Score);
        }
    }

    private RankListListener? FindRankList()
    {
        RankListListener? list = Runtime.Find(RANK_CANVAS)?.GetComponent<RankListListener>();
        if (list is null)
        {
            HqToolLog.Log("no leaderboard list on " + RANK_CANVAS);
        }
        return list;
    }
}
