/*
 * Checks who may act for an id: how a token is first bound to it, how it must be presented
 * afterwards, and what happens after repeated wrong guesses. Tests claim ids, send requests with
 * missing, wrong or mismatched tokens, and then use the rightful token or a direct query to see
 * that nothing changed. Failed checks are counted both per id and per address, and those counts
 * carry across calls within a test, so the number of bad requests a test sends matters. Lockouts
 * are ended by advancing server.Time, not by waiting.
 */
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
    /// <summary>
    /// Login accepts the token from the body alone, but these functions need it in the body and in
    /// the bearer header, so a correct token in just one place is refused. The last case sends the
    /// right token in the body with another id's token in the header, which must fail although one
    /// of the two is valid.
    /// </summary>
    [StoreTheory]
    [InlineData(TokenPresentation.Nothing)]
    [InlineData(TokenPresentation.HeaderOnly)]
    [InlineData(TokenPresentation.MemberOnly)]
    [InlineData(TokenPresentation.WrongToken)]
    [InlineData(TokenPresentation.OtherIdsToken)]
    [InlineData(TokenPresentation.HeaderAndMemberDisagree)]
    public async Task Requests_acting_for_an_id_without_its_token_are_refused_and_change_nothing(TokenPresentation presentation)
    {
        ServerHarness server = await StartAsync();
        string victim = NewId();
        string token = await server.ClaimAsync(victim, "Victim");
        // A real token issued to a different id, so that case fails on ownership and not because
        // the token is unknown to the server.
        string intruderToken = await server.ClaimAsync(NewId(), "Intruder");
        string snapshot = EncryptionHelper.Encrypt("mUserId: victim", ServerHarness.DefaultKey);
        await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(victim, token, snapshot), token);
        await server.SubmitAsync(victim, token, 100, "Victim");
        await server.PostAsync<ReportDataReq, ReportDataResp>(ServerFunctions.FUNC_REPORT_DATA, Requests.Report(victim, token, "1_0"), token);
        (string? member, string? header) = presentation switch
        {
            TokenPresentation.Nothing => (null, null),
            TokenPresentation.HeaderOnly => (null, token),
            TokenPresentation.MemberOnly => (token, null),
            TokenPresentation.WrongToken => ("x" + token[1..], "x" + token[1..]),
            TokenPresentation.OtherIdsToken => (intruderToken, intruderToken),
            _ => (token, intruderToken),
        };

        // Member goes in the body and header goes in as the bearer token. These are at most four
        // failed checks against the victim, one below the five that lock an id. A fifth bad
        // request here would make the rightful download that follows answer 429. The score of
        // 999,999 lies under the default ceiling, so the refusal cannot come from the range check.
        Answer[] answers =
        [
            await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(victim, member, "EVIL"), header),
            await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(victim, "Pwned", member, 999_999), header),
            await server.PostAsync<ReportDataReq, ReportDataResp>(ServerFunctions.FUNC_REPORT_DATA, Requests.Report(victim, member, "9_9"), header),
            await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(victim, member), header),
        ];

        Assert.All(answers, answer =>
        {
            Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
            Assert.Equal(ServerErrorCodes.NotAuthorized, answer.ErrCode);
            Assert.DoesNotContain(snapshot, answer.Json, StringComparison.Ordinal);
        });
        var download = await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(victim, token), token);
        LeaderBoardResp board = await server.LeaderboardAsync(victim);
        Assert.Equal(snapshot, download.Record!.snapShot);
        // The intruder claimed an id but never submitted a score, so the victim is the only row
        // and index 0 is certain to be it. An accepted submission would show 999,999 and the name
        // Pwned.
        Assert.Equal((100L, "Victim"), (board.totalScore, ProtocolJson.FromJson<RankList>(board.rankingDetail!).rankList![0].name!));
        // Reports are kept one per id and day, so an accepted 9_9 would have overwritten 1_0
        // instead of adding a row.
        Assert.Equal(["1_0"], await QueryAsync<string>("SELECT level_count FROM usage_reports WHERE user_id = @victim", new { victim }));
    }

    [StoreFact]
    public async Task An_id_nobody_has_claimed_cannot_be_acted_for()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();

        var submit = await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(id, "Ghost", "made-up", 5), "made-up");

        // Same 401 as a wrong token but with its own errCode, so a client can tell that the id has
        // to be claimed first.
        Assert.Equal((HttpStatusCode.Unauthorized, ServerErrorCodes.UnclaimedId), (submit.Status, submit.Record!.errCode));
        Assert.Equal(0, (await server.LeaderboardAsync(id)).ranking);
    }

    [StoreFact]
    public async Task A_first_claim_keeps_the_device_secret_so_a_repeated_claim_succeeds_and_no_other_token_does()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string secret = new('s', 43);
        // Builds a login body with a token chosen by the device. Without forId it targets the id
        // above, so consecutive calls compete for the same id.
        LoginInfoReq Claim(string token, string? forId = null) =>
            new() { funcName = ServerFunctions.FUNC_LOGIN, id = forId ?? id, name = "Device", loginMode = 7, loginToken = token, createTime = -1 };

        // The first call binds the secret to the id. The second repeats it exactly, as a device
        // would after losing the answer, and must succeed instead of being treated as a
        // conflicting claim.
        var first = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Claim(secret), null);
        var again = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Claim(secret), null);
        var other = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Claim(new string('o', 43)), null);
        // Uses a fresh id so that nobody owns it yet. The refusal is then about the token's
        // length, answered with 400, and not about ownership, which would be 401.
        var tooShort = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Claim("short", NewId()), null);

        Assert.Equal((HttpStatusCode.OK, 0, secret), (first.Status, first.Record!.errCode, first.Record.loginToken));
        Assert.Equal((HttpStatusCode.OK, 0, secret), (again.Status, again.Record!.errCode, again.Record.loginToken));
        Assert.Equal((HttpStatusCode.Unauthorized, ServerErrorCodes.NotAuthorized), (other.Status, other.Record!.errCode));
        Assert.Equal((HttpStatusCode.BadRequest, ServerErrorCodes.BadRequest), (tooShort.Status, tooShort.Record!.errCode));
    }

    [StoreFact]
    public async Task Five_failed_checks_lock_the_id_for_ten_minutes_even_against_its_token()
    {
        ServerHarness server = await StartAsync();
        string victim = NewId();
        string token = await server.ClaimAsync(victim);
        string bystander = NewId();
        string bystanderToken = await server.ClaimAsync(bystander);

        // All five guesses are still answered 401. The lock shows from the next request on, which
        // gets 429 even though it carries the right token.
        for (int i = 0; i < 5; i++)
        {
            var guess = await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(victim, "X", "guess" + i, 1), "guess" + i);
            Assert.Equal(HttpStatusCode.Unauthorized, guess.Status);
        }
        var locked = await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(victim, "X", token, 10), token);
        // Login is tried as well, to show that the lock covers the id across functions and not
        // just the one that was guessed at.
        var lockedLogin = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(victim, "X", token), token);
        // Comes from the same address while the victim is locked. It goes through because the lock
        // belongs to the victim's id and five failures are below the ten that lock an address.
        await server.SubmitAsync(bystander, bystanderToken, 7);
        // Exactly ten minutes, with no margin, so the lock must already be over at that instant
        // and not one tick later.
        server.Time.Advance(TimeSpan.FromMinutes(10));
        await server.SubmitAsync(victim, token, 20);

        Assert.Equal((HttpStatusCode.TooManyRequests, ServerErrorCodes.LockedOut), (locked.Status, locked.Record!.errCode));
        Assert.Equal((HttpStatusCode.TooManyRequests, ServerErrorCodes.LockedOut), (lockedLogin.Status, lockedLogin.Record!.errCode));
        Assert.True(string.IsNullOrEmpty(lockedLogin.Record.loginToken));
        Assert.Equal(20L, (await server.LeaderboardAsync(victim)).totalScore);
    }

    [StoreFact]
    public async Task Ten_failed_checks_from_one_address_lock_that_address_for_ten_minutes()
    {
        ServerHarness server = await StartAsync();
        string honest = NewId();
        string honestToken = await server.ClaimAsync(honest);

        for (int i = 0; i < 10; i++)
        {
            // A new id for each guess keeps every id at one failure, far from its own lock, so
            // only the address count reaches ten. Each target is claimed first so that the guess
            // fails as a wrong token, and the claims in between must not reset the count.
            string target = NewId();
            await server.ClaimAsync(target);
            var guess = await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(target, "X", "guess", 1), "guess");
            Assert.Equal(HttpStatusCode.Unauthorized, guess.Status);
        }
        // This id has no failed checks of its own, so a 429 here can come only from the address it
        // shares with the guesses.
        var locked = await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(honest, "H", honestToken, 10), honestToken);
        server.Time.Advance(TimeSpan.FromMinutes(10));
        await server.SubmitAsync(honest, honestToken, 11);

        Assert.Equal((HttpStatusCode.TooManyRequests, ServerErrorCodes.LockedOut), (locked.Status, locked.Record!.errCode));
        // The refused attempt sent 10 and the later one 11, so 11 shows that the submission made
        // after the lock ended was stored.
        Assert.Equal(11L, (await server.LeaderboardAsync(honest)).totalScore);
    }

    [StoreFact]
    public async Task Tokens_are_stored_as_hashes_and_neither_tokens_nor_snapshots_reach_the_log()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string token = await server.ClaimAsync(id);
        string snapshot = EncryptionHelper.Encrypt("secret profile", ServerHarness.DefaultKey);
        await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, snapshot), token);
        await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);
        // Sends a token that will be rejected, since a failure path is a likely place for the
        // offending value to be logged.
        await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(id, "P", "wrong-guess", 1), "wrong-guess");

        byte[] stored = await QueryScalarAsync<byte[]>("SELECT token_hash FROM players WHERE user_id = @id", new { id });

        // The hash is taken over the UTF-8 bytes of the token text, not over its Base64Url-decoded
        // bytes. Changing that would invalidate the stored hash of each existing player.
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(token)), stored);
        // Without this the next assertion would pass trivially if log capture were broken and no
        // lines were collected.
        Assert.NotEmpty(server.Logs.Lines);
        Assert.DoesNotContain(server.Logs.Lines, line =>
            line.Contains(token, StringComparison.Ordinal) || line.Contains("wrong-guess", StringComparison.Ordinal)
            || line.Contains(snapshot, StringComparison.Ordinal) || line.Contains(EncryptionHelper.DefaultKeyText, StringComparison.Ordinal));
    }
}
