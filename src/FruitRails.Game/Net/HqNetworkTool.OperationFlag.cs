/*
 * Tags a request with its purpose; the answer handlers switch on the tag to decide how to read the
 * response.
 */
namespace FruitRails.Game.Net;

public sealed partial class HqNetworkTool
{
    /// <summary>What a completed request does with its result.</summary>
    public enum OperationFlag
    {
        GET_LOGIN = 1,
        GET_LOAD_SNAPSHOT = 2,
        POST_REPORT_DATA = 3,
        POST_UPLOAD_SNAPSHOT = 4,
        GET_SUBMIT_SCORE = 5,
        POST_UPLOAD_SNAPSHOT_NOT_LOAD_NEW_SCENE = 6,
        GET_RANK_LISTT = 7,
        POST_LOGIN = 8,
        POST_LOAD_SNAPSHOT = 9,
        POST_SUBMIT_SCORE = 10,
        POST_LOAD_LEADERBOARD = 11,
        GET_NETWORK_TEST = 12,
        POST_FETCH_URL = 13,
        /// <summary>
        /// handlePostSuccess has no case for this one; the caller reads the PostOutcome.
        /// </summary>
        POST_SUBMIT_REPLAY = 14,
    }
}
