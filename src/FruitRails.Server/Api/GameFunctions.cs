using System.Globalization;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Configuration;
using FruitRails.Server.Identity;
using FruitRails.Server.Storage;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Api;

/// <summary>The server's functions: each reads its request record, checks identity where it acts for an id, and answers its response record.</summary>
public sealed partial class GameFunctions
{
    public const int MaxIdLength = 256;
    public const int MaxNameLength = 128;
    public const int MaxSnapshotLength = 32 * 1024;
    public const int LeaderboardSize = 50;

    private const string Ok = "ok";

    private readonly IGameStore _store;
    private readonly IdentityGuard _guard;
    private readonly byte[] _key;
    private readonly string _fetchUrl;
    private readonly TimeSpan _lockout;
    private readonly TimeProvider _time;
    private readonly ILogger<GameFunctions> _logger;
    private RankingDetail? _rankingDetail;

    public GameFunctions(
        IGameStore store,
        IdentityGuard guard,
        CipherKey key,
        IOptions<FetchUrlOptions> fetchUrl,
        IOptions<LockoutOptions> lockout,
        TimeProvider time,
        ILogger<GameFunctions> logger)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(fetchUrl);
        ArgumentNullException.ThrowIfNull(lockout);
        _store = store;
        _guard = guard;
        _key = key.Bytes;
        _fetchUrl = fetchUrl.Value.Address ?? string.Empty;
        _lockout = lockout.Value.Duration;
        _time = time;
        _logger = logger;
    }

    /// <summary>True for the functions answered on POST.</summary>
    public static bool IsPostFunction(string? api) => api is
        ServerFunctions.FUNC_LOGIN or ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT or ServerFunctions.FUNC_UPLOAD_SNAPSHOT
        or ServerFunctions.FUNC_SUBMIT_SCORE or ServerFunctions.FUNC_LOAD_LEADERBOARRD or ServerFunctions.FUNC_REPORT_DATA
        or ServerFunctions.FUNC_FETCH_URL;

    public Task<ApiResult> InvokeAsync(string api, string body, RequestIdentity caller, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(caller);
        return api switch
        {
            ServerFunctions.FUNC_LOGIN => LoginConfirmAsync(Read<LoginInfoReq>(body, api, r => r.funcName), caller, cancellationToken),
            ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT => DownloadSnapshotAsync(Read<LoadSnapshotReq>(body, api, r => r.funcName), caller, cancellationToken),
            ServerFunctions.FUNC_UPLOAD_SNAPSHOT => UploadSnapshotAsync(Read<UploadSnapshotReq>(body, api, r => r.funcName), caller, cancellationToken),
            ServerFunctions.FUNC_SUBMIT_SCORE => SubmitScoreAsync(Read<SubmitScoreReq>(body, api, r => r.funcName), caller, cancellationToken),
            ServerFunctions.FUNC_LOAD_LEADERBOARRD => LoadLeaderBoardAsync(Read<LeaderBoardReq>(body, api, r => r.funcName), cancellationToken),
            ServerFunctions.FUNC_REPORT_DATA => ReportDataAsync(Read<ReportDataReq>(body, api, r => r.funcName), caller, cancellationToken),
            ServerFunctions.FUNC_FETCH_URL => FetchUrl(Read<FetchUrlReq>(body, api, r => r.funcName)),
            _ => throw UnknownFunction(),
        };
    }

    public static ApiException UnknownFunction() =>
        new(StatusCodes.Status400BadRequest, ServerErrorCodes.UnknownFunction, "The query names no function of this server.");

    private async Task<ApiResult> LoginConfirmAsync(LoginInfoReq req, RequestIdentity caller, CancellationToken cancellationToken)
    {
        string id = RequireId(req.id);
        string name = LimitName(req.name);
        string token = string.IsNullOrEmpty(req.loginToken) ? LoginTokens.NewToken() : RequireDeviceSecret(req.loginToken);
        if (await _store.TryClaimAsync(id, LoginTokens.Hash(token), name, req.loginMode, cancellationToken).ConfigureAwait(false))
        {
            LogClaimed(id, caller.Address);
            return Answer(new LoginInfoResp { errCode = ServerErrorCodes.Ok, msg = "claimed", loginToken = token });
        }

        string? presented = caller.EitherToken(req.loginToken);
        TokenCheck check = await _guard.CheckAsync(ServerFunctions.FUNC_LOGIN, id, presented, caller.Address, cancellationToken).ConfigureAwait(false);
        if (check != TokenCheck.Accepted)
        {
            throw Refusal(check);
        }
        return Answer(new LoginInfoResp { errCode = ServerErrorCodes.Ok, msg = Ok, loginToken = presented });
    }

    private async Task<ApiResult> DownloadSnapshotAsync(LoadSnapshotReq req, RequestIdentity caller, CancellationToken cancellationToken)
    {
        string id = RequireId(req.id);
        TokenCheck check = await _guard.CheckAsync(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, id, caller.BothTokens(req.loginToken), caller.Address, cancellationToken).ConfigureAwait(false);
        if (check != TokenCheck.Accepted)
        {
            throw Refusal(check);
        }
        string? snapshot = await _store.GetSnapshotAsync(id, cancellationToken).ConfigureAwait(false);
        return Answer(new LoadSnapshotResp { errCode = ServerErrorCodes.Ok, msg = Ok, snapShot = snapshot ?? string.Empty });
    }

    private async Task<ApiResult> UploadSnapshotAsync(UploadSnapshotReq req, RequestIdentity caller, CancellationToken cancellationToken)
    {
        string id = RequireId(req.id);
        string snapshot = req.snapShot ?? throw new ApiException("The request has no snapShot.");
        if (snapshot.Length > MaxSnapshotLength)
        {
            throw new ApiException(StatusCodes.Status413PayloadTooLarge, ServerErrorCodes.TooLarge, $"The snapshot is larger than {MaxSnapshotLength} characters.");
        }
        TokenCheck check = await _guard.CheckAsync(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, id, caller.BothTokens(req.loginToken), caller.Address, cancellationToken).ConfigureAwait(false);
        if (check != TokenCheck.Accepted)
        {
            throw Refusal(check);
        }
        await _store.SaveSnapshotAsync(id, snapshot, req.loginMode, cancellationToken).ConfigureAwait(false);
        return Answer(new UploadSnapshotResp { errCode = ServerErrorCodes.Ok, msg = Ok });
    }

    private async Task<ApiResult> SubmitScoreAsync(SubmitScoreReq req, RequestIdentity caller, CancellationToken cancellationToken)
    {
        string id = RequireId(req.id);
        string name = LimitName(req.name);
        TokenCheck check = await _guard.CheckAsync(ServerFunctions.FUNC_SUBMIT_SCORE, id, caller.BothTokens(req.loginToken), caller.Address, cancellationToken).ConfigureAwait(false);
        if (check != TokenCheck.Accepted)
        {
            throw Refusal(check);
        }
        await _store.SubmitScoreAsync(id, name, req.totalScore, cancellationToken).ConfigureAwait(false);
        return Answer(new SubmitScoreResp { errCode = ServerErrorCodes.Ok, msg = Ok });
    }

    private async Task<ApiResult> LoadLeaderBoardAsync(LeaderBoardReq req, CancellationToken cancellationToken)
    {
        string id = req.id ?? string.Empty;
        if (id.Length > MaxIdLength)
        {
            throw new ApiException($"The id is longer than {MaxIdLength} characters.");
        }
        LeaderboardView view = await _store.GetLeaderboardAsync(id, LeaderboardSize, cancellationToken).ConfigureAwait(false);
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
        TokenCheck check = await _guard.CheckAsync(ServerFunctions.FUNC_REPORT_DATA, id, caller.BothTokens(req.loginToken), caller.Address, cancellationToken).ConfigureAwait(false);
        if (check != TokenCheck.Accepted)
        {
            throw Refusal(check);
        }
        string day = _time.GetUtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var report = new UsageReport(id, day, req.loginMode, req.loginCount, req.levelCount ?? string.Empty, req.levelScore ?? string.Empty, req.lastLoginTime ?? string.Empty);
        await _store.SaveReportAsync(report, cancellationToken).ConfigureAwait(false);
        return Answer(new ReportDataResp { errCode = ServerErrorCodes.Ok, msg = Ok });
    }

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
        if (last is not null && ReferenceEquals(last.Top, top))
        {
            return last.Json;
        }
        var list = new RankList { rankList = [.. top.Select(row => new RankItem { name = row.Name, totalScore = row.TotalScore })] };
        var detail = new RankingDetail(top, ProtocolJson.ToJson(list));
        Volatile.Write(ref _rankingDetail, detail);
        return detail.Json;
    }

    private T Read<T>(string body, string api, Func<T, string?> funcName)
        where T : class => RequestReader.Parse(body, _key, api, funcName);

    private static ApiResult Answer<T>(T response)
        where T : class => ApiResult.Record(StatusCodes.Status200OK, response);

    private ApiException Refusal(TokenCheck check)
    {
        return check == TokenCheck.LockedOut
            ? new ApiException(StatusCodes.Status429TooManyRequests, ServerErrorCodes.LockedOut, "Too many failed token checks; try again later.")
            {
                RetryAfterSeconds = (int)Math.Ceiling(_lockout.TotalSeconds),
            }
            : check == TokenCheck.Unclaimed
                ? new ApiException(StatusCodes.Status401Unauthorized, ServerErrorCodes.UnclaimedId, "Nobody has claimed this id on this server; claim it with loginConfirm.")
                : new ApiException(StatusCodes.Status401Unauthorized, ServerErrorCodes.NotAuthorized, "The request does not present this id's login token.");
    }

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
        return id;
    }

    /// <summary>A device's own secret for its first claim: long enough not to be guessed, printable, within the token limit.</summary>
    private static string RequireDeviceSecret(string secret)
    {
        if (secret.Length < LoginTokens.MinDeviceSecretLength || secret.Length > LoginTokens.MaxTokenLength || secret.Any(c => c <= ' ' || c > '~'))
        {
            throw new ApiException($"A loginToken must be {LoginTokens.MinDeviceSecretLength} to {LoginTokens.MaxTokenLength} printable characters.");
        }
        return secret;
    }

    private static string LimitName(string? name)
    {
        name ??= string.Empty;
        return name.Length <= MaxNameLength ? name : throw new ApiException($"The name is longer than {MaxNameLength} characters.");
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Id {UserId} claimed from {Address}")]
    private partial void LogClaimed(string userId, string address);

    private sealed record RankingDetail(IReadOnlyList<LeaderboardRow> Top, string Json);
}
