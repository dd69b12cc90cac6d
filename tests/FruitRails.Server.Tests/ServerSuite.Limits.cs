/*
 * Checks the bounds the server puts on its input and its growth: score range, snapshot content,
 * write and claim rates, store size, and the characters allowed in ids and names. Tests usually
 * send one request beyond a limit and one within it, then confirm through a download, the
 * leaderboard or a query that the refused one left no trace. Settings passed to StartAsync lower
 * some limits so they can be reached quickly, and server.Time is advanced to open the next window
 * or to keep a rate limit from hiding the check under test.
 */
using System.Net;
using System.Text.Json;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using Xunit;

namespace FruitRails.Server.Tests;

public abstract partial class ServerSuite<TBackend>
{
    /// <summary>
    /// The ceiling is inclusive: 1,995,990 is accepted and one more is refused. Zero is a valid
    /// score too. The value 1L &lt;&lt; 62 is far above the ceiling yet still fits a long, so it is
    /// refused by the range check and not by parsing.
    /// </summary>
    [StoreTheory]
    [InlineData(-1L, HttpStatusCode.BadRequest)]
    [InlineData(-999_999L, HttpStatusCode.BadRequest)]
    [InlineData(1L << 62, HttpStatusCode.BadRequest)]
    [InlineData(1_995_991L, HttpStatusCode.BadRequest)]
    [InlineData(1_995_990L, HttpStatusCode.OK)]
    [InlineData(0L, HttpStatusCode.OK)]
    public async Task Totals_below_zero_or_above_the_ceiling_are_refused(long total, HttpStatusCode status)
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string token = await server.ClaimAsync(id);

        var submit = await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(id, "P", token, total), token);

        Assert.Equal((status, status == HttpStatusCode.OK ? 0 : ServerErrorCodes.BadRequest), (submit.Status, submit.Record!.errCode));
        // An accepted total, even 0, gives the only player rank 1. A refused one leaves rank 0,
        // which shows that nothing was recorded.
        Assert.Equal(status == HttpStatusCode.OK ? 1 : 0, (await server.LeaderboardAsync(id)).ranking);
    }

    [StoreFact]
    public async Task The_ceiling_is_a_setting()
    {
        ServerHarness server = await StartAsync(new Dictionary<string, string?> { ["Leaderboard:MaxTotal"] = "100" });
        string id = NewId();
        string token = await server.ClaimAsync(id);

        // With the ceiling set to 100, 101 must fail and 100 must pass, so the setting moves the
        // limit and keeps it inclusive.
        var over = await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(id, "P", token, 101), token);
        await server.SubmitAsync(id, token, 100);

        Assert.Equal(HttpStatusCode.BadRequest, over.Status);
        Assert.Equal(100L, (await server.LeaderboardAsync(id)).totalScore);
    }

    /// <summary>
    /// Pairs a label with an upload that must be refused. Most cases start from a valid profile and
    /// break one thing, so each tests a separate check. The id is a parameter because the profiles
    /// have to name the id that uploads them, otherwise they would all fail for the wrong owner.
    /// The text-for-number case relies on Profiles.Yaml containing mTotalScore: 0, since Replace
    /// would otherwise change nothing.
    /// </summary>
    public static TheoryData<string, string> BadSnapshots(string id) => new()
    {
        { "not Base64", "%%% not a cipher text %%%" },
        { "another key", EncryptionHelper.Encrypt(Profiles.Yaml(id), "0123456789abcdef"u8.ToArray()) },
        { "not YAML", EncryptionHelper.Encrypt("{{{ : [", ServerHarness.DefaultKey) },
        { "a YAML list", EncryptionHelper.Encrypt("- 1\n- 2\n", ServerHarness.DefaultKey) },
        { "an unknown key", EncryptionHelper.Encrypt(Profiles.Yaml(id) + "mEvil: 1\n", ServerHarness.DefaultKey) },
        { "a text where a number belongs", EncryptionHelper.Encrypt(Profiles.Yaml(id).Replace("mTotalScore: 0", "mTotalScore: lots", StringComparison.Ordinal), ServerHarness.DefaultKey) },
        { "a key twice", EncryptionHelper.Encrypt(Profiles.Yaml(id) + "mUserId: x\n", ServerHarness.DefaultKey) },
        { "another id's profile", Profiles.Snapshot(id + "-other") },
        { "no id", EncryptionHelper.Encrypt("mTotalScore: 5\n", ServerHarness.DefaultKey) },
        { "empty", string.Empty },
    };

    [StoreTheory]
    [MemberData(nameof(BadSnapshots), "YK:_snapshot-owner")]
    public async Task A_snapshot_that_is_not_the_ids_profile_is_refused_and_the_stored_one_kept(string why, string snapshot)
    {
        ServerHarness server = await StartAsync();
        // Must equal the literal in the MemberData attribute. If the two differ, the cases are
        // refused for naming another id and no longer test what their labels say.
        const string id = "YK:_snapshot-owner";
        string token = await server.ClaimAsync(id);
        string good = Profiles.Snapshot(id, "Owner", 40);
        await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, good), token);
        // Moves past the per-id write limit. Without it the bad upload could be answered 429
        // before its content was judged, and the test expects 400.
        server.Time.Advance(TimeSpan.FromSeconds(5));

        var upload = await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, snapshot), token);
        var download = await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);

        // Assert.True is used for its message, which carries the label and the raw answer, so a
        // failure says which case was wrongly treated.
        Assert.True((upload.Status, upload.ErrCode) == (HttpStatusCode.BadRequest, ServerErrorCodes.BadRequest), $"{why}: {upload.Status} {upload.Json}");
        Assert.Equal(good, download.Record!.snapShot);
    }

    [StoreFact]
    public async Task Snapshot_writes_over_the_per_id_limit_are_refused_with_429_and_not_stored()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string token = await server.ClaimAsync(id);
        string other = NewId();
        string otherToken = await server.ClaimAsync(other);

        var first = await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, Profiles.Snapshot(id, "P", 1)), token);
        // Sent with no time passing since the first, so it exceeds the limit for this id. The
        // upload for the other id at the same moment must pass, which shows the limit is not
        // shared, and two seconds later the first id may write again.
        var second = await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, Profiles.Snapshot(id, "P", 2)), token);
        var otherId = await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(other, otherToken, Profiles.Snapshot(other)), otherToken);
        server.Time.Advance(TimeSpan.FromSeconds(2));
        var third = await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, Profiles.Snapshot(id, "P", 3)), token);
        var download = await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);

        Assert.Equal((HttpStatusCode.OK, 0), (first.Status, first.ErrCode));
        Assert.Equal((HttpStatusCode.TooManyRequests, ServerErrorCodes.RateLimited), (second.Status, second.ErrCode));
        Assert.Equal((HttpStatusCode.OK, 0), (otherId.Status, otherId.ErrCode));
        Assert.Equal((HttpStatusCode.OK, 0), (third.Status, third.ErrCode));
        // Builds the snapshot again instead of keeping the sent text, so this relies on
        // Profiles.Snapshot giving identical output for identical arguments.
        Assert.Equal(Profiles.Snapshot(id, "P", 3), download.Record!.snapShot);
    }

    [StoreFact]
    public async Task New_claims_per_address_are_limited_while_claimed_ids_keep_logging_in()
    {
        // Three claims use up the allowance, so the fourth new id is refused. The login of an id
        // claimed earlier does not count against it, and an hour later claims are accepted again.
        ServerHarness server = await StartAsync(new Dictionary<string, string?> { ["Limits:ClaimsPerAddress"] = "3" });
        string first = NewId();
        string token = await server.ClaimAsync(first);
        await server.ClaimAsync(NewId());
        await server.ClaimAsync(NewId());

        var refused = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(NewId(), "P", string.Empty), null);
        var existing = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(first, "P", token), token);
        server.Time.Advance(TimeSpan.FromHours(1));
        await server.ClaimAsync(NewId());

        Assert.Equal((HttpStatusCode.TooManyRequests, ServerErrorCodes.RateLimited), (refused.Status, refused.ErrCode));
        Assert.Equal((HttpStatusCode.OK, 0), (existing.Status, existing.ErrCode));
        // Three claims before the limit and one after the hour make four rows. A fifth would mean
        // the refused login had still created a player.
        Assert.Equal(4L, await QueryScalarAsync<long>("SELECT COUNT(*) FROM players"));
    }

    [StoreFact]
    public async Task Once_the_store_reaches_its_size_new_claims_get_503_and_existing_players_keep_playing()
    {
        // the first player joined before the store filled
        ServerHarness roomy = await StartAsync();
        string id = NewId();
        string token = await roomy.ClaimAsync(id);
        await StopAsync(roomy);
        // One byte is less than any real store occupies, so the store counts as full from the
        // start. No id could be claimed on this server, which is why the player comes from the
        // earlier one.
        ServerHarness server = await StartAsync(new Dictionary<string, string?> { ["Limits:MaxStoreBytes"] = "1", ["Limits:StoreSizeRefresh"] = "00:00:00" });

        var refused = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(NewId(), "P", string.Empty), null);
        var login = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, "P", token), token);
        // A full store blocks new players only. Uploads and scores for existing ids still write,
        // so the size limit is not a hard cap on growth.
        var upload = await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, Profiles.Snapshot(id)), token);
        await server.SubmitAsync(id, token, 10);
        using HttpResponseMessage health = await server.Http.GetAsync("/healthz");
        using var healthJson = JsonDocument.Parse(await health.Content.ReadAsStringAsync());

        Assert.Equal((HttpStatusCode.ServiceUnavailable, ServerErrorCodes.StoreFull), (refused.Status, refused.ErrCode));
        Assert.Equal((HttpStatusCode.OK, 0), (login.Status, login.ErrCode));
        Assert.Equal((HttpStatusCode.OK, 0), (upload.Status, upload.ErrCode));
        // The health answer has to report the measured size and the configured limit separately,
        // here thousands of bytes against 1.
        Assert.True(healthJson.RootElement.GetProperty("storeBytes").GetInt64() > 4096);
        Assert.Equal(1L, healthJson.RootElement.GetProperty("maxStoreBytes").GetInt64());
    }

    [StoreTheory]
    [InlineData("YK:_\u001b[31mred")]
    [InlineData("YK:_line\nbreak")]
    [InlineData("YK:_nul\0")]
    [InlineData("YK:_\u202Eevil")]
    public async Task Ids_outside_printable_characters_are_refused_and_never_reach_the_log_raw(string id)
    {
        ServerHarness server = await StartAsync();

        var login = await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, "P", string.Empty), null);
        // Reading the board needs no token, so this shows that the character check on ids applies
        // even where identity is not checked.
        var board = await server.PostAsync<LeaderBoardReq, LeaderBoardResp>(ServerFunctions.FUNC_LOAD_LEADERBOARRD, Requests.Leaderboard(id), null);
        var submit = await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(id, "P", "t", 1), "t");
        // Puts the same text in the function name, escaped so that it survives the URL, because an
        // unknown name is another value the server might log.
        await server.PostRawAsync("?api=" + Uri.EscapeDataString(id), "x");

        Assert.All(new Answer[] { login, board, submit }, a => Assert.Equal((HttpStatusCode.BadRequest, ServerErrorCodes.BadRequest), (a.Status, a.ErrCode)));
        Assert.Empty(await QueryAsync<string>("SELECT user_id FROM players"));
        // id[4..] drops the plain YK:_ prefix and leaves the part with the control character. An
        // escaped form in the log still passes, since only the raw characters are searched for.
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains(id[4..], StringComparison.Ordinal));
    }

    /// <summary>
    /// Unwanted characters are removed, not replaced and not refused, so a carriage return and line
    /// feed inside a name simply join the two halves. The last case guards against stripping too
    /// much: the zero-width joiner U+200D must stay, or the emoji would split into two.
    /// </summary>
    [StoreTheory]
    [InlineData("Ann\u0000a", "Anna")]
    [InlineData("line\r\nbreak\u2028", "linebreak")]
    [InlineData("\u202Etxt.exe\u202C", "txt.exe")]
    [InlineData("\u2066iso\u2069\u200F", "iso")]
    [InlineData("张三\u0007李四", "张三李四")]
    [InlineData("👩\u200D💻 Ünïcødé", "👩\u200D💻 Ünïcødé")]
    public async Task Names_are_stored_without_control_and_bidi_override_characters(string sent, string stored)
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string token = await server.ClaimAsync(id, sent);

        await server.SubmitAsync(id, token, 7, sent);
        LeaderBoardResp board = await server.LeaderboardAsync(id);

        Assert.Equal(stored, Assert.Single(ProtocolJson.FromJson<RankList>(board.rankingDetail!).rankList!).name);
        // The board could have cleaned the name on output, so the players table is read as well to
        // show that the cleaned form is what was stored.
        Assert.Equal([stored], await QueryAsync<string>("SELECT name FROM players"));
    }
}
