/*
 * Sends the server requests that are malformed, too large or made with the wrong HTTP method, and
 * checks the status, the error code and that nothing was stored. The table of bad bodies covers
 * decoding, decryption, JSON, field and function-name faults, mostly encrypted with the server's
 * default key so that they get as far as the fault they describe. The size tests probe both sides
 * of the body and snapshot limits. UnknownLengthStream lets some of them send a body without
 * announcing its length.
 */
using System.Net;
using System.Text;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using Xunit;

namespace FruitRails.Server.Tests;

public abstract partial class ServerSuite<TBackend>
{
    private const string Submit = "?api=submitScore";

    /// <summary>
    /// Each row is a label, the query string, the raw body, and the expected status and error code.
    /// Faults in the body's content expect BadRequest; a function name that is missing, unknown,
    /// repeated, or different in query and body expects UnknownFunction.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode, int> BadRequests()
    {
        // Encrypts with the key the server uses, so the row fails on its JSON or function and not
        // on decryption.
        static string Enc(string json) => EncryptionHelper.Encrypt(json, ServerHarness.DefaultKey);
        // A well-formed submission, reused where the fault lies in the key or the query string.
        string submitJson = ProtocolJson.ToJson(Requests.Submit("u", "n", "t", 1));
        const HttpStatusCode bad = HttpStatusCode.BadRequest;
        const int input = ServerErrorCodes.BadRequest;
        const int function = ServerErrorCodes.UnknownFunction;
        // Values sit just outside what is accepted where a limit is meant: 257 characters for an
        // id, 129 for a name. 99999999999 is beyond the 32-bit maximum of 2147483647.
        return new()
        {
            { "empty body", Submit, string.Empty, bad, input },
            { "white space body", Submit, " \r\n ", bad, input },
            { "not Base64", Submit, "%%% not * base64 %%%", bad, input },
            { "Base64 shorter than a cipher block", Submit, "QUJD", bad, input },
            { "Base64 of a partial block", Submit, Convert.ToBase64String(new byte[20]), bad, input },
            { "another key", Submit, EncryptionHelper.Encrypt(submitJson, Encoding.ASCII.GetBytes("0123456789abcdef")), bad, input },
            { "not JSON", Submit, Enc("hello"), bad, input },
            { "truncated JSON", Submit, Enc("""{"funcName":"submitScore","id":"u" """), bad, input },
            { "JSON array", Submit, Enc("[1,2]"), bad, input },
            { "JSON null", Submit, Enc("null"), bad, input },
            { "text where a number belongs", Submit, Enc("""{"funcName":"submitScore","id":"u","totalScore":"lots"}"""), bad, input },
            { "number where a text belongs", Submit, Enc("""{"funcName":"submitScore","id":7}"""), bad, input },
            { "32-bit member overflow", Submit, Enc("""{"funcName":"submitScore","id":"u","loginMode":99999999999}"""), bad, input },
            { "fraction in an integer", Submit, Enc("""{"funcName":"submitScore","id":"u","totalScore":1.5}"""), bad, input },
            { "missing id", Submit, Enc("""{"funcName":"submitScore","loginToken":"t"}"""), bad, input },
            { "id too long", Submit, Enc(ProtocolJson.ToJson(Requests.Submit(new string('i', 257), "n", "t", 1))), bad, input },
            { "name too long", Submit, Enc(ProtocolJson.ToJson(Requests.Submit("u", new string('n', 129), "t", 1))), bad, input },
            { "upload without snapshot", "?api=uploadSnapshot", Enc("""{"funcName":"uploadSnapshot","id":"u","loginToken":"t"}"""), bad, input },
            { "unknown function", "?api=dropTables", Enc(submitJson), bad, function },
            { "no function", string.Empty, Enc(submitJson), bad, function },
            { "function twice", Submit + "&api=submitScore", Enc(submitJson), bad, function },
            { "query and body disagree", Submit, Enc(ProtocolJson.ToJson(Requests.Login("u", "n", "t"))), bad, function },
            { "funcName missing", Submit, Enc("""{"id":"u"}"""), bad, function },
            { "funcName in other case", Submit, Enc("""{"funcName":"SubmitScore","id":"u"}"""), bad, function },
            { "networkTest is GET only", "?api=networkTest", string.Empty, HttpStatusCode.MethodNotAllowed, function },
        };
    }

    [StoreTheory]
    [MemberData(nameof(BadRequests))]
    public async Task Malformed_requests_get_a_4xx_json_error_and_change_nothing(string why, string query, string body, HttpStatusCode status, int errCode)
    {
        ServerHarness server = await StartAsync();

        // The bearer matches the loginToken "t" that bodies carry, so a difference between the two
        // is not what gets them refused.
        Answer answer = await server.PostRawAsync(query, body, bearer: "t");

        // Assert.True is used for its message, which names the row and shows the answer.
        Assert.True(answer.Status == status, $"{why}: {answer.Status} {answer.Json}");
        Assert.Equal(errCode, answer.ErrCode);
        Assert.False(string.IsNullOrWhiteSpace(answer.Msg));
        // No id is claimed in this test, so a leaderboard row could only come from a request that
        // should have been refused.
        Assert.Equal(0L, await QueryScalarAsync<long>("SELECT COUNT(*) FROM leaderboard"));
    }

    /// <summary>
    /// At exactly the limit the body passes the size check and then fails as unreadable content, so
    /// 400 there shows that the size was accepted. One byte more gives 413.
    /// </summary>
    [StoreTheory]
    [InlineData(RequestBodySize.Limit, HttpStatusCode.BadRequest, true)]
    [InlineData(RequestBodySize.Limit + 1, HttpStatusCode.RequestEntityTooLarge, true)]
    [InlineData(RequestBodySize.Limit + 1, HttpStatusCode.RequestEntityTooLarge, false)]
    [InlineData(1024 * 1024, HttpStatusCode.RequestEntityTooLarge, false)]
    public async Task Bodies_above_64_KiB_get_413_with_or_without_a_length(int size, HttpStatusCode status, bool withLength)
    {
        ServerHarness server = await StartAsync();
        byte[] body = Encoding.ASCII.GetBytes(new string('A', size));
        // ByteArrayContent announces its length, so the server can refuse by the header; the
        // stream content does not, so the excess shows only as the body is read.
        using var message = new HttpRequestMessage(HttpMethod.Post, ServerFunctions.ServletPath + Submit)
        {
            Content = withLength ? new ByteArrayContent(body) : new StreamContent(new UnknownLengthStream(body)),
        };

        using HttpResponseMessage response = await server.Http.SendAsync(message);
        var answer = new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());

        Assert.Equal(status, answer.Status);
        // The error code has to follow the status: TooLarge with 413, BadRequest with 400.
        Assert.Equal(status == HttpStatusCode.RequestEntityTooLarge ? ServerErrorCodes.TooLarge : ServerErrorCodes.BadRequest, answer.ErrCode);
    }

    /// <summary>
    /// The limit is inclusive: 32768 characters are stored and 32769 are refused.
    /// </summary>
    [StoreTheory]
    [InlineData(32 * 1024, HttpStatusCode.OK)]
    [InlineData(32 * 1024 + 1, HttpStatusCode.RequestEntityTooLarge)]
    public async Task Snapshots_above_32_KiB_are_refused(int length, HttpStatusCode status)
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string token = await server.ClaimAsync(id);

        // The accepted case needs a real snapshot of the exact length, while the refused one can
        // be filler. At 32769 characters the Base64 body is roughly 43,700 long, still under the
        // 64 KiB body limit, so the 413 comes from the snapshot's own limit.
        var upload = await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload(id, token, status == HttpStatusCode.OK ? Profiles.SnapshotOfLength(id, length) : new string('S', length)), token);
        var download = await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);

        Assert.Equal(status, upload.Status);
        // After a refusal the download still succeeds with an empty, non-null snapshot, which
        // shows that nothing was stored.
        Assert.Equal(status == HttpStatusCode.OK ? length : 0, download.Record!.snapShot!.Length);
    }

    [StoreFact]
    public async Task A_large_body_sent_without_a_length_is_read_whole()
    {
        ServerHarness server = await StartAsync();
        string id = NewId();
        string token = await server.ClaimAsync(id);
        // The largest snapshot accepted, to make the body as long as a valid upload can get.
        string snapshot = Profiles.SnapshotOfLength(id, 32 * 1024);
        // the body grows past the first buffer in pieces it was not announced with
        byte[] body = Encoding.UTF8.GetBytes(ProtocolJson.ToRequestBody(Requests.Upload(id, token, snapshot), server.Key));
        using var message = new HttpRequestMessage(HttpMethod.Post, ServerFunctions.ServletPath + "?api=" + ServerFunctions.FUNC_UPLOAD_SNAPSHOT)
        {
            Content = new StreamContent(new UnknownLengthStream(body)),
        };
        // The message is built by hand to control its content, so the bearer token has to be set
        // here as well.
        message.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);

        using HttpResponseMessage response = await server.Http.SendAsync(message);
        // Reads the snapshot back, since a 200 alone would not show that every piece of the body
        // arrived intact.
        var download = await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);

        // Guards the test's own premise: at 32768 bytes or fewer the body would not need a third
        // buffer. Base64 lengthens the 32768-character snapshot by a third, which puts it well
        // above that.
        Assert.True(body.Length > 2 * 16 * 1024, "the body must outgrow the first two buffers");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(snapshot, download.Record!.snapShot);
    }

    /// <summary>
    /// A function that exists but needs POST gives 405, while an unknown or absent one gives 400.
    /// Both carry the UnknownFunction code, so the status is what tells them apart.
    /// </summary>
    [StoreTheory]
    [InlineData("?api=submitScore", HttpStatusCode.MethodNotAllowed)]
    [InlineData("?api=nothing", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    public async Task Get_answers_only_the_network_test(string query, HttpStatusCode status)
    {
        ServerHarness server = await StartAsync();

        using HttpResponseMessage response = await server.Http.GetAsync(ServerFunctions.ServletPath + query);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(ServerErrorCodes.UnknownFunction, new Answer(response.StatusCode, await response.Content.ReadAsStringAsync()).ErrCode);
    }

    /// <summary>A body stream whose length the client cannot know, so it is sent chunked.</summary>
    private sealed class UnknownLengthStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent works out a Content-Length only from a seekable stream. With
        /// MemoryStream's own value of true the length would be announced, and the tests without a
        /// length would repeat those with one.
        /// </summary>
        public override bool CanSeek => false;
    }
}
