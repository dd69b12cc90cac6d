/*
 * Uploads a replay as Base64 text inside a JSON request, through the shared PostRequest routine.
 */
using System.Collections;
using FruitRails.Protocol.Messages;

namespace FruitRails.Game.Net;

public sealed partial class HqNetworkTool
{
    /// <summary>Sends one replay file's bytes for <paramref name="userId"/>; <paramref name="outcome"/> says how it was answered.</summary>
    public IEnumerator HqSubmitReplay(string userId, string token, byte[] replay, PostOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var req = new SubmitReplayReq
        {
            funcName = ServerFunctions.FUNC_SUBMIT_REPLAY,
            id = userId,
            loginToken = token,
            replay = Convert.ToBase64String(replay),
        };
        // The token is passed explicitly so the header matches the body instead of falling back to
        // the current player's; the listener is null because outcome carries the result.
        yield return PostRequest(OperationFlag.POST_SUBMIT_REPLAY, FunctionUrl(ServerFunctions.FUNC_SUBMIT_REPLAY), ProtocolJson.ToRequestBody(req), null, token, outcome);
    }
}
