using System.Buffers.Text;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using Xunit;

namespace FruitRails.Server.Tests;

public abstract partial class ServerSuite<TBackend>
{
    [StoreTheory]
    [InlineData(TokenPresentation.Nothing)]
    [InlineData(TokenPresentation.WrongToken)]
    [InlineData(TokenPresentation.OtherIdsToken)]
    [InlineData(TokenPresentation.HeaderAndMemberDisagree)]
    public async Task Requests_acting_for_an_id_without_its_token_are_refused_and_change_nothing(TokenPresentation presentation)
    {
        ServerHarness server = await StartAsync();
        string victim = NewId();
        string token = await server.ClaimAsync(victim, "Victim");
        string intruderToken = await server.ClaimAsync(NewId(), "Intruder");
        string snapshot = Profiles.Snapshot(victim, "Victim", 100);
        await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(victim, token, snapshot), token);
        await server.SubmitAsync(victim, token, 100, "Victim");
        await server.PostAsync<ReportDataReq, ReportDataResp>(ServerFunctions.FUNC_REPORT_DATA, Requests.Report(victim, token, "1_0"), token);
        server.Time.Advance(TimeSpan.FromSeconds(10));
        (string? member, string? header) = presentation switch
        {
            TokenPresentation.Nothing => (null, null),
            TokenPresentation.WrongToken => ("x" + token[1..], "x" + token[1..]),
            TokenPresentation.OtherIdsToken => (intruderToken, intruderToken),
            _ => (token, intruderToken),
        };

        Answer[] answers =
        [
            await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(victim, member, Profiles.Snapshot(victim, "Pwned")), header),
            await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(victim, "Pwned", member, 999_999), header),
            await server.PostAsync<ReportDataReq, ReportDataResp>(ServerFunctions.FUNC_REPORT_DATA, Requests.Report(victim, member, "9_9"), header),
            await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(victim, member), header),
            await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(victim, "Pwned", member ?? string.Empty), header),
        ];

        Assert.All(answers, answer =>
        {
            Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
            Assert.Equal(ServerErrorCodes.NotAuthorized, answer.ErrCode);
            Assert.DoesNotContain(snapshot, answer.Json, StringComparison.Ordinal);
            Assert.DoesNotContain(token, answer.Json, StringComparison.Ordinal);
        });
        var download = await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(victim, token), token);
        LeaderBoardResp board = await server.LeaderboardAsync(victim);
        Assert.Equal(snapshot, download.Record!.snapShot);
        Assert.Equal((100L, "Victim"), (board.totalScore, ProtocolJson.FromJson<RankList>(board.rankingDetail!).rankList![0].name!));
        Assert.Equal(["1_0"], await QueryAsync<string>("SELECT level_count FROM usage_reports WHERE user_id = @victim", new { victim }));
    }

    /// <summary>Where the token may stand: the header alone serves every function; the member alone only where the base record has it.</summary>
    [StoreTheory]
    [InlineData(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, TokenPresentation.HeaderOnly, ServerErrorCodes.Ok)]
    [InlineData(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, TokenPresentation.HeaderOnly, ServerErrorCodes.Ok)]
    [InlineData(ServerFunctions.FUNC_REPORT_DATA, TokenPresentation.HeaderOnly, ServerErrorCodes.Ok)]
    [InlineData(ServerFunctions.FUNC_SUBMIT_SCORE, TokenPresentation.HeaderOnly, ServerErrorCodes.Ok)]
    [InlineData(ServerFunctions.FUNC_LOGIN, TokenPresentation.HeaderOnly, ServerErrorCodes.Ok)]
    [InlineData(ServerFunctions.FUNC_SUBMIT_SCORE, TokenPresentation.MemberOnly, ServerErrorCodes.Ok)]
    [InlineData(ServerFunctions.FUNC_LOGIN, TokenPresentation.MemberOnly, ServerErrorCodes.Ok)]
    [InlineData(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, TokenPresentation.MemberOnly, ServerErrorCodes.NotAuthorized)]
    [InlineData(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, TokenPresentation.MemberOnly, ServerErrorCodes.NotAuthorized)]
    [InlineData(ServerFunctions.FUNC_REPORT_DATA, TokenPresentation.MemberOnly, ServerErrorCodes.NotAuthorized)]
    public async Task The_header_alone_is_enough_and_the_member_alone_only_where_the_base_record_has_it(string function, TokenPresentation presentation, int errCode)
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string token = await server.ClaimAsync(id);
        (string? member, string? header) = presentation == TokenPresentation.HeaderOnly ? (null, token) : (token, (string?)null);

        Answer answer = function switch
        {
            ServerFunctions.FUNC_UPLOAD_SNAPSHOT => await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(function, Requests.Upload(id, member, Profiles.Snapshot(id)), header),
            ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT => await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(function, Requests.Download(id, member), header),
            ServerFunctions.FUNC_REPORT_DATA => await server.PostAsync<ReportDataReq, ReportDataResp>(function, Requests.Report(id, member), header),
            ServerFunctions.FUNC_SUBMIT_SCORE => await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(function, Requests.Submit(id, "P", member, 5), header),
            _ => await server.PostAsync<LoginInfoReq, LoginInfoResp>(function, Requests.Login(id, "P", member ?? string.Empty), header),
        };

        Assert.Equal((errCode == 0 ? HttpStatusCode.OK : HttpStatusCode.Unauthorized, errCode), (answer.Status, answer.ErrCode));
    }

    [StoreFact]
    public async Task A_client_built_only_from_the_base_records_and_the_header_is_served()
    {
        ServerHarness server = await StartAsync();
        var client = new BaseProtocolClient(server);
        string id = NewId();
        string snapshot = Profiles.Snapshot(id, "Base", 300);

        BaseProtocolClient.Reply login = await client.PostAsync("loginConfirm", new BaseLoginInfoReq("loginConfirm", id, "Base", 7, "", -1, 1_700_000_000), null);
        string token = login.Text("loginToken");
        BaseProtocolClient.Reply[] replies =
        [
            await client.PostAsync("downloadSnapshot", new BaseLoadSnapshotReq("downloadSnapshot", id), token),
            await client.PostAsync("uploadSnapshot", new BaseUploadSnapshotReq("uploadSnapshot", id, snapshot, 7), token),
            await client.PostAsync("submitScore", new BaseSubmitScoreReq("submitScore", id, "Base", token, 300, 7, 0), token),
            await client.PostAsync("reportData", new BaseReportDataReq("reportData", id, 7, -1, "1_0", "300_0", "1/2/2024 10:00:00"), token),
            await client.PostAsync("downloadSnapshot", new BaseLoadSnapshotReq("downloadSnapshot", id), token),
            await client.PostAsync("loadLeaderBoard", new BaseLeaderBoardReq("loadLeaderBoard", 0, id, 0), null),
        ];

        Assert.Equal((HttpStatusCode.OK, 0), (login.Status, login.ErrCode));
        Assert.Equal(43, token.Length);
        Assert.All(replies, reply => Assert.Equal((HttpStatusCode.OK, 0), (reply.Status, reply.ErrCode)));
        Assert.Equal(string.Empty, replies[0].Text("snapShot"));
        Assert.Equal(snapshot, replies[4].Text("snapShot"));
        Assert.Equal((300L, 1L), (replies[5].Number("totalScore"), replies[5].Number("ranking")));
        Assert.Equal(["1_0"], await QueryAsync<string>("SELECT level_count FROM usage_reports WHERE user_id = @id", new { id }));
    }

    [StoreFact]
    public async Task An_id_nobody_has_claimed_answers_unclaimed_to_every_acting_function()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        const string made = "made-up-token-0123456789";

        Answer[] answers =
        [
            await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(id, "Ghost", made, 5), made),
            await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, null, Profiles.Snapshot(id)), made),
            await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, null), made),
            await server.PostAsync<ReportDataReq, ReportDataResp>(ServerFunctions.FUNC_REPORT_DATA, Requests.Report(id, null), null),
        ];

        Assert.All(answers, answer => Assert.Equal((HttpStatusCode.Unauthorized, ServerErrorCodes.UnclaimedId), (answer.Status, answer.ErrCode)));
        Assert.Equal(0, (await server.LeaderboardAsync(id)).ranking);
        Assert.Empty(await QueryAsync<string>("SELECT user_id FROM players"));
    }

    [StoreFact]
    public async Task A_first_claim_with_the_devices_secret_stores_its_hash_and_a_retry_with_it_succeeds_again()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string secret = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        string other = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

        var first = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, "P", secret), null);
        // the answer was lost: the device sends the same secret again, as header this time
        var retry = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, "P", secret), secret);
        var stranger = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, "P", other), null);
        var empty = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, "P", string.Empty), null);
        var tooShort = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(NewId(), "P", "short-secret"), null);
        var spaced = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(NewId(), "P", "a secret with spaces in it"), null);
        await server.SubmitAsync(id, secret, 12);

        Assert.Equal((HttpStatusCode.OK, 0, secret), (first.Status, first.Record!.errCode, first.Record.loginToken));
        Assert.Equal((HttpStatusCode.OK, 0, secret), (retry.Status, retry.Record!.errCode, retry.Record.loginToken));
        Assert.All(new Answer[] { stranger, empty }, a => Assert.Equal((HttpStatusCode.Unauthorized, ServerErrorCodes.NotAuthorized), (a.Status, a.ErrCode)));
        Assert.All(new Answer[] { tooShort, spaced }, a => Assert.Equal((HttpStatusCode.BadRequest, ServerErrorCodes.BadRequest), (a.Status, a.ErrCode)));
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(secret)), await QueryScalarAsync<byte[]>("SELECT token_hash FROM players WHERE user_id = @id", new { id }));
        Assert.Equal(1L, await QueryScalarAsync<long>("SELECT COUNT(*) FROM players"));
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains(secret, StringComparison.Ordinal));
    }

    [StoreFact]
    public async Task Racing_first_claims_with_two_secrets_give_the_id_to_exactly_one()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string[] secrets = [.. Enumerable.Range(0, 8).Select(_ => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32)))];

        var answers = await Task.WhenAll(secrets.Select(secret =>
            server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, "P", secret), null)));

        var winner = Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        // a loser's secret is a failed check like any wrong token (past the id's limit, refused as locked out)
        Assert.All(answers.Where(a => a != winner), a => Assert.Contains(a.ErrCode, new int?[] { ServerErrorCodes.NotAuthorized, ServerErrorCodes.LockedOut }));
        await server.SubmitAsync(id, winner.Record!.loginToken!, 3);
    }

    [StoreFact]
    public async Task A_thousand_bad_token_requests_never_stop_the_right_token_and_end_in_429()
    {
        ServerHarness server = await StartAsync();
        const int ids = 50;
        var owners = new List<(string Id, string Token)>();
        for (int i = 0; i < ids; i++)
        {
            string id = NewId();
            owners.Add((id, await server.ClaimAsync(id)));
        }

        var bad = new List<Answer>();
        var good = new List<Answer>();
        for (int i = 0; i < 1000; i++)
        {
            (string id, string token) = owners[i % ids];
            string guess = "guess-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bad.Add(await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(id, "X", guess, 1), guess));
            good.Add(i % 2 == 0
                ? await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(id, "Owner", token, i), token)
                : await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, null), token));
        }

        Assert.All(good, answer => Assert.Equal((HttpStatusCode.OK, 0), (answer.Status, answer.ErrCode)));
        // the address limit (10) is reached first; every later guess is refused as locked out
        Assert.All(bad.Take(9), answer => Assert.Equal((HttpStatusCode.Unauthorized, ServerErrorCodes.NotAuthorized), (answer.Status, answer.ErrCode)));
        Assert.All(bad.Skip(10), answer => Assert.Equal((HttpStatusCode.TooManyRequests, ServerErrorCodes.LockedOut), (answer.Status, answer.ErrCode)));
        Assert.Equal(998L, (await server.LeaderboardAsync(owners[48].Id)).totalScore);
        // one summary line per interval, not one line per refusal
        server.Time.Advance(TimeSpan.FromMinutes(1));
        await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(owners[0].Id, "X", "late-guess", 1), "late-guess");
        string summary = Assert.Single(server.Logs.Lines, line => line.Contains("failed token checks in the last", StringComparison.Ordinal));
        Assert.Contains("1001 failed token checks", summary, StringComparison.Ordinal);
    }

    [StoreFact]
    public async Task Failed_checks_of_one_id_lock_only_further_failed_checks_of_that_id()
    {
        ServerHarness server = await StartAsync(new Dictionary<string, string?> { ["Lockout:FailuresPerAddress"] = "1000" });
        string victim = NewId();
        string token = await server.ClaimAsync(victim);
        string bystander = NewId();
        await server.ClaimAsync(bystander);

        var guesses = new List<Answer>();
        for (int i = 0; i < 6; i++)
        {
            guesses.Add(await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(victim, "X", "guess" + i, 1), "guess" + i));
        }
        var owner = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(victim, "X", token), token);
        var otherId = await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(bystander, "X", "guess", 1), "guess");
        server.Time.Advance(TimeSpan.FromMinutes(10));
        var later = await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(victim, "X", "guess", 1), "guess");

        Assert.All(guesses.Take(5), a => Assert.Equal(HttpStatusCode.Unauthorized, a.Status));
        Assert.Equal((HttpStatusCode.TooManyRequests, ServerErrorCodes.LockedOut), (guesses[5].Status, guesses[5].ErrCode));
        Assert.Equal((HttpStatusCode.OK, 0, token), (owner.Status, owner.Record!.errCode, owner.Record.loginToken));
        Assert.Equal(HttpStatusCode.Unauthorized, otherId.Status);
        Assert.Equal(HttpStatusCode.Unauthorized, later.Status);
    }

    [StoreTheory]
    [InlineData(null, false)]
    [InlineData("127.0.0.1", true)]
    [InlineData("10.9.9.9, 127.0.0.0/8", true)]
    public async Task Forwarded_addresses_count_only_from_known_proxies(string? proxies, bool forwardedCounts)
    {
        ServerHarness server = await StartAsync(new Dictionary<string, string?> { ["Server:KnownProxies"] = proxies, ["Limits:ClaimsPerAddress"] = "3" });
        var claims = new List<Answer>();
        foreach (string client in new[] { "203.0.113.1", "203.0.113.1", "203.0.113.1", "203.0.113.1", "203.0.113.2" })
        {
            claims.Add(await server.PostRawAsync("?api=loginConfirm", ProtocolJson.ToRequestBody(Requests.Login(NewId(), "P", string.Empty), server.Key), forwardedFor: client));
        }

        Assert.All(claims.Take(3), a => Assert.Equal((HttpStatusCode.OK, 0), (a.Status, a.ErrCode)));
        Assert.Equal((HttpStatusCode.TooManyRequests, ServerErrorCodes.RateLimited), (claims[3].Status, claims[3].ErrCode));
        Assert.Equal(forwardedCounts ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, claims[4].Status);
    }

    [StoreFact]
    public async Task Tokens_are_stored_as_hashes_and_neither_tokens_nor_snapshots_reach_the_log()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string token = await server.ClaimAsync(id);
        string snapshot = Profiles.Snapshot(id, "secret profile");
        await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, snapshot), token);
        await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);
        await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(id, "P", "wrong-guess", 1), "wrong-guess");

        byte[] stored = await QueryScalarAsync<byte[]>("SELECT token_hash FROM players WHERE user_id = @id", new { id });

        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(token)), stored);
        Assert.NotEmpty(server.Logs.Lines);
        Assert.DoesNotContain(server.Logs.Lines, line =>
            line.Contains(token, StringComparison.Ordinal) || line.Contains("wrong-guess", StringComparison.Ordinal)
            || line.Contains(snapshot, StringComparison.Ordinal) || line.Contains(EncryptionHelper.DefaultKeyText, StringComparison.Ordinal));
    }
}
