/*
 * Takes replay submissions into the verification queue and picks the board a leaderboard request
 * reads. A submission passes the size check and the token check before ReplayIntake accepts it,
 * and the answer carries the job id. BoardViewAsync reads submitted level totals from the store in
 * open mode and verified boards otherwise.
 */
using System.Globalization;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Storage;
using FruitRails.Server.Verification;

namespace FruitRails.Server.Api;

/// <summary>Replays: the submission and the boards they feed.</summary>
public sealed partial class GameFunctions
{
    private async Task<ApiResult> SubmitReplayAsync(SubmitReplayReq req, RequestIdentity caller, CancellationToken cancellationToken)
    {
        string id = RequireId(req.id);
        string replay = string.IsNullOrEmpty(req.replay)
            ? throw new ApiException(StatusCodes.Status400BadRequest, ServerErrorCodes.BadReplay, "The request has no replay.")
            : req.replay;
        // The size is checked on the Base64 text, before the token check and the queue do any
        // work.
        ReplayIntake.RequireSize(replay);
        await RequireTokenAsync(ServerFunctions.FUNC_SUBMIT_REPLAY, id, caller.Present(req.loginToken, memberAlone: true), caller, cancellationToken).ConfigureAwait(false);
        // Without an intake the replay is refused, but a caller with a bad token gets the token
        // error first.
        ReplayIntake intake = _replays ?? throw new ApiException(StatusCodes.Status503ServiceUnavailable, ServerErrorCodes.VerifyQueueFull, "This server verifies no replays.");
        long job = await intake.AcceptAsync(id, replay, cancellationToken).ConfigureAwait(false);
        return Answer(new SubmitReplayResp { errCode = ServerErrorCodes.Ok, msg = "queued", job = job.ToString(CultureInfo.InvariantCulture) });
    }

    /// <summary>The board a leaderboard request names: the submitted totals (open mode) or a verified board.</summary>
    private async Task<LeaderboardView> BoardViewAsync(LeaderBoardReq req, string id, CancellationToken cancellationToken)
    {
        string board;
        switch ((BoardType)req.type)
        {
            case BoardType.LevelTotal when !_verifiedBoard:
                return await _store.GetLeaderboardAsync(id, LeaderboardSize, cancellationToken).ConfigureAwait(false);
            case BoardType.LevelTotal:
                board = BoardKey.Total;
                break;
            case BoardType.Endless:
                board = BoardKey.Endless;
                break;
            case BoardType.Daily:
                board = BoardKey.Of(BoardType.Daily, DayOf(req.date));
                break;
            default:
                throw new ApiException("The type must be 0 (level total), 1 (endless) or 2 (daily).");
        }
        // A store that keeps no replay jobs yields an empty board: total 0, rank 0 and no rows.
        return _store is IReplayJobStore verified ? verified.GetVerifiedBoard(board, id, LeaderboardSize) : new LeaderboardView(0, 0, []);
    }

    /// <summary>
    /// An absent date means today in UTC, not the player's day: at 01:00 in UTC+2 it is still the
    /// previous day's board. A given date must match the pattern exactly, so a one-digit month is
    /// refused.
    /// </summary>
    private DateOnly DayOf(string? date)
    {
        if (string.IsNullOrEmpty(date))
        {
            return DateOnly.FromDateTime(_time.GetUtcNow().UtcDateTime);
        }
        return DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly day)
            ? day
            : throw new ApiException("The date must be yyyy-MM-dd.");
    }
}
