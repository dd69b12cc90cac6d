/*
 * Saves a run's score through the login manager and fetches a day's rank from the server as a
 * routine, which has to be run to its end before the answer arrives.
 */
using System.Collections;
using System.Globalization;
using FruitRails.Game.Account;
using FruitRails.Game.Net;
using FruitRails.Protocol.Messages;

namespace FruitRails.Game.Endless;

/// <summary>The game's records of endless runs: bests in the player's profile (stored and synced), the day's rank from the server.</summary>
public sealed class AccountEndlessRecords : IEndlessRecords
{
    public long Record(EndlessResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return LoginManager.Instance.RecordEndlessResult(result.Score, result.DailyDate);
    }

    public IEnumerator? QueryDayRank(DateOnly date, Action<int?> answer) => Query(date, answer);

    private static IEnumerator Query(DateOnly date, Action<int?> answer)
    {
        var outcome = new PostOutcome();
        yield return HqNetworkTool.Instance.HqLoadLeaderBoard(null, 2, date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), outcome);
        int? rank = null;
        if (outcome.Succeeded)
        {
            try
            {
                LeaderBoardResp? resp = ProtocolJson.FromJson<LeaderBoardResp>(outcome.Text);
                // Both conditions must hold: error code 0 with ranking 12 gives 12, while ranking
                // 0, another error code or a null body gives null.
                rank = resp is { errCode: 0, ranking: > 0 } ? resp.ranking : null;
            }
            catch (System.Text.Json.JsonException)
            {
                rank = null;
            }
        }
        // A failed post or malformed JSON also ends here, with null, so the caller can stop
        // waiting.
        answer(rank);
    }
}
