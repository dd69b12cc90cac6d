/*
 * Turns an enciphered request body into a store operation and a response record. InvokeAsync picks
 * the function by name, reads the body with the cipher key and starts the handler. Handlers that
 * act for an id validate the fields first, then have IdentityGuard check the login token, and
 * touch the player's data only after that; login may instead claim an unseen id. Refusals leave as
 * ApiException, so a returned ApiResult means success. The cached leaderboard text is the one
 * field that changes after construction, and concurrent requests share it.
 */
using System.Globalization;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Configuration;
using FruitRails.Server.Identity;
using FruitRails.Server.Limits;
using FruitRails.Server.Storage;
using FruitRails.Server.Verification;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Api;

/// <summary>The server's functions: each reads its request record, checks identity where it acts for an id, and answers its response record.</summary>
public sealed partial class GameFunctions
{
    public const int MaxIdLength = 256;
    public const int MaxNameLength = 128;
    /// <summary>
    /// Counted in characters of the enciphered text. In the Base64 form of EncryptionHelper, 32768
    /// characters hold 24576 cipher bytes, thus at most 24575 bytes of plain text, as the padding
    /// takes at least one.
    /// </summary>
    public const int MaxSnapshotLength = 32 * 1024;
    public const int LeaderboardSize = 50;

    private const string Ok = "ok";

    private readonly IGameStore _store;
    private readonly IdentityGuard _guard;
    /// <summary>
    /// The current key, used to read request bodies and check uploads. The whole CipherKey beside
    /// it is needed only for downloads, where stored text may go through a key change.
    /// </summary>
    private readonly byte[] _key;
    private readonly CipherKey _keys;
    private readonly string _fetchUrl;
    private readonly TimeSpan _lockout;
    private readonly TimeProvider _time;
    private readonly StoreLimits _limits;
    private readonly long _maxTotal;
    private readonly int _snapshotRetrySeconds;
    private readonly ILogger<GameFunctions> _logger;
    /// <summary>
    /// Null when the server has no replay intake; submitReplay then answers 503 while the other
    /// functions work on.
    /// </summary>
    private readonly ReplayIntake? _replays;
    private readonly bool _verifiedBoard;
    /// <summary>
    /// One slot for the last board written as JSON. It is replaced as a whole and never edited, so
    /// readers need no lock.
    /// </summary>
    private RankingDetail? _rankingDetail;

    public GameFunctions(
        IGameStore store,
        IdentityGuard guard,
        CipherKey key,
        IOptions<FetchUrlOptions> fetchUrl,
        IOptions<LockoutOptions> lockout,
        IOptions<LeaderboardOptions> leaderboard,
        IOptions<LimitsOptions> limitsOptions,
        StoreLimits limits,
        TimeProvider time,
        ILogger<GameFunctions> logger,
        ReplayIntake? replays = null)
    {
        ArgumentNullException.ThrowIfNull(leaderboard);
        ArgumentNullException.ThrowIfNull(limitsOptions);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(fetchUrl);
        ArgumentNullException.ThrowIfNull(lockout);
        _store = store;
        _guard = guard;
        _key = key.Bytes;
        _keys = key;
        _fetchUrl = fetchUrl.Value.Address ?? string.Empty;
        _lockout = lockout.Value.Duration;
        _time = time;
        _limits = limits;
        _maxTotal = leaderboard.Value.MaxTotal;
        // Rounded up and at least 1, so a client is never told to retry at once: a window of 0.5
        // seconds gives 1, and 90.2 gives 91.
        _snapshotRetrySeconds = Math.Max(1, (int)Math.Ceiling(limitsOptions.Value.SnapshotWriteWindow.TotalSeconds));
        _logger = logger;
        _replays = replays;
        _verifiedBoard = leaderboard.Value.IsVerified;
    }

    /// <summary>True for the functions answered on POST.</summary>
    public static bool IsPostFunction(string? api) => api is
        ServerFunctions.FUNC_LOGIN or ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT or ServerFunctions.FUNC_UPLOAD_SNAPSHOT
        or ServerFunctions.FUNC_SUBMIT_SCORE or ServerFunctions.FUNC_LOAD_LEADERBOARRD or ServerFunctions.FUNC_REPORT_DATA
        or ServerFunctions.FUNC_FETCH_URL or ServerFunctions.FUNC_SUBMIT_REPLAY;

    /// <summary>Answers a call of <paramref name="api"/>; the body is read before this returns.</summary>
    public Task<ApiResult> InvokeAsync(string api, ReadOnlySpan<byte> body, RequestIdentity caller, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(caller);
        // The body is a span and cannot live across an await, so Read runs here, before the
        // handler starts. Parse errors are therefore thrown by this call itself, while errors
        // inside the async handlers arrive through the task. The eight names are those of
        // IsPostFunction, and a new function must be added to both; networkTest is in neither and
        // ends in the default case.
        return api switch
        {
            ServerFunctions.FUNC_LOGIN => LoginConfirmAsync(Read<LoginInfoReq>(body, api, r => r.funcName), caller, cancellationToken),
            ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT => DownloadSnapshotAsync(Read<LoadSnapshotReq>(body, api, r => r.funcName), caller, cancellationToken),
            ServerFunctions.FUNC_UPLOAD_SNAPSHOT => UploadSnapshotAsync(Read<UploadSnapshotReq>(body, api, r => r.funcName), caller, cancellationToken),
            ServerFunctions.FUNC_SUBMIT_SCORE => SubmitScoreAsync(Read<SubmitScoreReq>(body, api, r => r.funcName), caller, cancellationToken),
            ServerFunctions.FUNC_LOAD_LEADERBOARRD => LoadLeaderBoardAsync(Read<LeaderBoardReq>(body, api, r => r.funcName), cancellationToken),
            ServerFunctions.FUNC_REPORT_DATA => ReportDataAsync(Read<ReportDataReq>(body, api, r => r.funcName), caller, cancellationToken),
            ServerFunctions.FUNC_FETCH_URL => FetchUrl(Read<FetchUrlReq>(body, api, r => r.funcName)),
            ServerFunctions.FUNC_SUBMIT_REPLAY => SubmitReplayAsync(Read<SubmitReplayReq>(body, api, r => r.funcName), caller, cancellationToken),
            _ => throw UnknownFunction(),
        };
    }

    public static ApiException UnknownFunction() =>
        new(StatusCodes.Status400BadRequest, ServerErrorCodes.UnknownFunction, "The query names no function of this server.");

    /// <summary>
    /// Claims an id that has no stored hash, or checks the token of one that has. The path depends
    /// on the hash read first, and a lost race for the claim leads into the check as well.
    /// </summary>
    private async Task<ApiResult> LoginConfirmAsync(LoginInfoReq req, RequestIdentity caller, CancellationToken cancellationToken)
    {
        string id = RequireId(req.id);
        string name = CleanName(req.name);
        PresentedToken presented = caller.Present(req.loginToken, memberAlone: true);
        byte[]? hash = await _store.GetTokenHashAsync(id, cancellationToken).ConfigureAwait(false);
        // When the header and the body member disagree there is no single token to claim with, so
        // the request goes to the guard even for an unseen id.
        if (hash is null && !presented.Disagree)
        {
            // A first claim: with the device's own secret, only its hash is stored, so a retry after a lost answer
            // succeeds; without one the server makes the token.
            string token = presented.Token ?? LoginTokens.NewToken();
            // Only a token sent by the client needs this check. It comes before the claim
            // allowance, so a malformed token does not count against the address.
            if (presented.Token is not null && !LoginTokens.IsClientSecret(presented.Token))
            {
                throw new ApiException($"A login token chosen by the client must be {LoginTokens.MinSecretLength} to {LoginTokens.MaxTokenLength} printable characters.");
            }
            await RequireRoomForClaimAsync(caller, cancellationToken).ConfigureAwait(false);
            // False means another request claimed the id after the hash was read. The hash is then
            // read again and this request is judged as a login: a device that sent the same secret
            // twice passes, while a different secret meets the winner's hash.
            if (await _store.TryClaimAsync(id, LoginTokens.Hash(token), name, req.loginMode, cancellationToken).ConfigureAwait(false))
            {
                LogClaimed(LogText.Escape(id), caller.Address);
                // The store gets only the hash, so a token made here must reach the player in this
                // answer. Later confirmations just echo the token the caller presented.
                return Answer(new LoginInfoResp { errCode = ServerErrorCodes.Ok, msg = "claimed", loginToken = token });
            }
            hash = await _store.GetTokenHashAsync(id, cancellationToken).ConfigureAwait(false);
        }
        Require(_guard.Check(ServerFunctions.FUNC_LOGIN, id, hash, presented, caller));
        return Answer(new LoginInfoResp { errCode = ServerErrorCodes.Ok, msg = Ok, loginToken = presented.Token });
    }

    private async Task<ApiResult> DownloadSnapshotAsync(LoadSnapshotReq req, RequestIdentity caller, CancellationToken cancellationToken)
    {
        string id = RequireId(req.id);
        // Download, upload and usage report pass memberAlone as false; login, score and replay
        // pass true. Keep the value per function when copying a handler.
        await RequireTokenAsync(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, id, caller.Present(req.loginToken, memberAlone: false), caller, cancellationToken).ConfigureAwait(false);
        string? snapshot = await _store.GetSnapshotAsync(id, cancellationToken).ConfigureAwait(false);
        snapshot = await SnapshotKeyChange.CurrentAsync(_store, id, snapshot, _keys, cancellationToken).ConfigureAwait(false);
        // An empty text tells the client that there is no snapshot; it is not an error.
        return Answer(new LoadSnapshotResp { errCode = ServerErrorCodes.Ok, msg = Ok, snapShot = snapshot ?? string.Empty });
    }

    private async Task<ApiResult> UploadSnapshotAsync(UploadSnapshotReq req, RequestIdentity caller, CancellationToken cancellationToken)
    {
        string id = RequireId(req.id);
        string snapshot = req.snapShot ?? throw new ApiException("The request has no snapShot.");
        // Checked before the token and before any deciphering, so an oversized text costs little.
        // Exactly 32768 characters still pass.
        if (snapshot.Length > MaxSnapshotLength)
        {
            throw new ApiException(StatusCodes.Status413PayloadTooLarge, ServerErrorCodes.TooLarge, $"The snapshot is larger than {MaxSnapshotLength} characters.");
        }
        await RequireTokenAsync(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, id, caller.Present(req.loginToken, memberAlone: false), caller, cancellationToken).ConfigureAwait(false);
        // The content is checked after the token but before the write allowance, so a snapshot
        // refused here does not use up one of the id's writes.
        SnapshotCheck.Require(snapshot, id, _key);
        if (!_limits.TryWriteSnapshot(id))
        {
            throw new ApiException(StatusCodes.Status429TooManyRequests, ServerErrorCodes.RateLimited, "Too many snapshot writes for this id; the snapshot was not stored.")
            {
                RetryAfterSeconds = _snapshotRetrySeconds,
            };
        }
        await _store.SaveSnapshotAsync(id, snapshot, req.loginMode, cancellationToken).ConfigureAwait(false);
        return Answer(new UploadSnapshotResp { errCode = ServerErrorCodes.Ok, msg = Ok });
    }

    private async Task<ApiResult> SubmitScoreAsync(SubmitScoreReq req, RequestIdentity caller, CancellationToken cancellationToken)
    {
        string id = RequireId(req.id);
        string name = CleanName(req.name);
        // Both ends are allowed: with a maximum of 1000, the totals 0 and 1000 pass while -1 and
        // 1001 are refused.
        if (req.totalScore < 0 || req.totalScore > _maxTotal)
        {
            throw new ApiException($"The total must be 0 to {_maxTotal}.");
        }
        await RequireTokenAsync(ServerFunctions.FUNC_SUBMIT_SCORE, id, caller.Present(req.loginToken, memberAlone: true), caller, cancellationToken).ConfigureAwait(false);
        await _store.SubmitScoreAsync(id, name, req.totalScore, cancellationToken).ConfigureAwait(false);
        return Answer(new SubmitScoreResp { errCode = ServerErrorCodes.Ok, msg = Ok });
    }

    /// <summary>
    /// Needs no token, since it only reads a board. A request without an id still gets the top
    /// rows; an id that is given must pass the usual checks.
    /// </summary>
    private async Task<ApiResult> LoadLeaderBoardAsync(LeaderBoardReq req, CancellationToken cancellationToken)
    {
        string id = string.IsNullOrEmpty(req.id) ? string.Empty : RequireId(req.id);
        LeaderboardView view = await BoardViewAsync(req, id, cancellationToken).ConfigureAwait(false);
        return Answer(new LeaderBoardResp
        {
            errCode = ServerErrorCodes.Ok,
            msg = Ok,
            totalScore = view.TotalScore,
            ranking = view.Ranking,
            rankingDetail = RankingDetailOf(view.Top),
        });
    }

    private async Task<ApiResult> ReportDataAsync(ReportDataReq req, RequestIdentity caller, CancellationToken cancellationToken)
    {
        string id = RequireId(req.id);
        await RequireTokenAsync(ServerFunctions.FUNC_REPORT_DATA, id, caller.Present(req.loginToken, memberAlone: false), caller, cancellationToken).ConfigureAwait(false);
        // The report is filed under the server's UTC day. The client's own time text is stored
        // beside it and does not choose the day.
        string day = _time.GetUtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var report = new UsageReport(id, day, req.loginMode, req.loginCount, req.levelCount ?? string.Empty, req.levelScore ?? string.Empty, req.lastLoginTime ?? string.Empty);
        await _store.SaveReportAsync(report, cancellationToken).ConfigureAwait(false);
        return Answer(new ReportDataResp { errCode = ServerErrorCodes.Ok, msg = Ok });
    }

    /// <summary>
    /// The request has already been deciphered and parsed, but its fields do not affect the answer:
    /// every player gets the one configured address, or an empty text.
    /// </summary>
    private Task<ApiResult> FetchUrl(FetchUrlReq req)
    {
        _ = req;
        return Task.FromResult(Answer(new FetchUrlResp { errCode = ServerErrorCodes.Ok, msg = Ok, url = _fetchUrl }));
    }

    /// <summary>
    /// The top rows as JSON, written once per board state: an in-memory board hands out the same row list until
    /// it changes, and every request until then shares the text.
    /// </summary>
    private string RankingDetailOf(IReadOnlyList<LeaderboardRow> top)
    {
        RankingDetail? last = Volatile.Read(ref _rankingDetail);
        // Compares the list object, not its rows, so the store must hand out a new list when the
        // board changes; rows altered in place would leave old JSON here. Since the cache holds
        // the list itself, a new list cannot appear under the same reference.
        if (last is not null && ReferenceEquals(last.Top, top))
        {
            return last.Json;
        }
        var list = new RankList { rankList = [.. top.Select(row => new RankItem { name = row.Name, totalScore = row.TotalScore })] };
        var detail = new RankingDetail(top, ProtocolJson.ToJson(list));
        // Two requests may build the text at the same time. The last write stays in the slot, and
        // each returns the text of its own list, so neither can answer with another board's rows.
        Volatile.Write(ref _rankingDetail, detail);
        return detail.Json;
    }

    private T Read<T>(ReadOnlySpan<byte> body, string api, Func<T, string?> funcName)
        where T : class => RequestReader.Parse(body, _key, api, funcName);

    /// <summary>
    /// Sends status 200 only; errors are thrown and never pass through here.
    /// </summary>
    private static ApiResult Answer<T>(T response)
        where T : class => ApiResult.Record(StatusCodes.Status200OK, response);

    private async Task RequireTokenAsync(string function, string id, PresentedToken token, RequestIdentity caller, CancellationToken cancellationToken)
    {
        Require(await _guard.CheckAsync(function, id, token, caller, cancellationToken).ConfigureAwait(false));
    }

    private void Require(TokenCheck check)
    {
        switch (check)
        {
            case TokenCheck.Accepted:
                return;
            case TokenCheck.LockedOut:
                // Retry-After is the full configured lockout rounded up, not the time left: 90.5
                // seconds gives 91.
                throw new ApiException(StatusCodes.Status429TooManyRequests, ServerErrorCodes.LockedOut, "Too many failed token checks; try again later.")
                {
                    RetryAfterSeconds = (int)Math.Ceiling(_lockout.TotalSeconds),
                };
            // Has its own code so that a client can tell an id it should claim again from a wrong
            // token.
            case TokenCheck.Unclaimed:
                throw new ApiException(StatusCodes.Status401Unauthorized, ServerErrorCodes.UnclaimedId, "Nobody has claimed this id on this server; claim it with loginConfirm.");
            // Any other result is refused, including a value added to TokenCheck later.
            default:
                throw new ApiException(StatusCodes.Status401Unauthorized, ServerErrorCodes.NotAuthorized, "The request does not present this id's login token.");
        }
    }

    /// <summary>Refuses a new claim over the address's allowance (429) or once the store is full (503).</summary>
    private async Task RequireRoomForClaimAsync(RequestIdentity caller, CancellationToken cancellationToken)
    {
        // Asked first, so that a full store does not use up the address's claim allowance.
        if (await _limits.IsFullAsync(cancellationToken).ConfigureAwait(false))
        {
            throw new ApiException(StatusCodes.Status503ServiceUnavailable, ServerErrorCodes.StoreFull, "The store is full: no new players are taken; existing players keep playing.");
        }
        if (!_limits.TryClaim(caller.AddressKey))
        {
            throw new ApiException(StatusCodes.Status429TooManyRequests, ServerErrorCodes.RateLimited, "Too many new ids claimed from this address; try again later.")
            {
                RetryAfterSeconds = 60,
            };
        }
    }

    /// <summary>
    /// Returns the id unchanged or throws. It is never trimmed or repaired, because it names the
    /// player in the store and an altered id would be a different player.
    /// </summary>
    private static string RequireId(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            throw new ApiException("The request has no id.");
        }
        if (id.Length > MaxIdLength)
        {
            throw new ApiException($"The id is longer than {MaxIdLength} characters.");
        }
        return PlayerText.IsPrintableId(id) ? id : throw new ApiException("The id holds characters that are not printable.");
    }

    private static string CleanName(string? name)
    {
        name ??= string.Empty;
        // The length is measured before cleaning, so 129 characters are refused even if cleaning
        // would shorten them. An absent name counts as empty and is accepted.
        return name.Length <= MaxNameLength ? PlayerText.CleanName(name) : throw new ApiException($"The name is longer than {MaxNameLength} characters.");
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Id {UserId} claimed from {Address}")]
    private partial void LogClaimed(string userId, string address);

    /// <summary>
    /// Keeps a list and its JSON together, so one reference write publishes both and a reader never
    /// sees a mismatched pair.
    /// </summary>
    private sealed record RankingDetail(IReadOnlyList<LeaderboardRow> Top, string Json);
}
