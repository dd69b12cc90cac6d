/*
 * Sends protocol requests over HTTP and turns the outcome, network failures included, into a
 * Reply. The static builders fill request records, PostAsync enciphers a record and names its api
 * in the query, and PostRawAsync sends the text and reads the answer. A new id is claimed with
 * ClaimAsync first, since Submit, Upload and Download take a login token. Calls share one
 * HttpClient, which lives until Dispose.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;

namespace FruitRails.Reliability.Server;

/// <summary>A client that speaks the game protocol to a server on a loopback address.</summary>
public sealed class ProtocolClient : IDisposable
{
    public static readonly byte[] DefaultKey = Encoding.ASCII.GetBytes(EncryptionHelper.DefaultKeyText);

    private readonly HttpClient _http;

    /// <param name="source">The loopback address to send from (127.0.0.2, …), so abuse and legitimate traffic come from different clients.</param>
    public ProtocolClient(Uri baseAddress, TimeSpan? timeout = null, IPAddress? source = null)
    {
        // With 256 connections busy, a further request waits for one, and that wait counts against
        // the client's timeout.
        var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(30), MaxConnectionsPerServer = 256 };
        if (source is not null)
        {
            handler.ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding must come before connecting, because it fixes the address the server
                    // sees; port 0 lets the system choose a free one.
                    socket.Bind(new IPEndPoint(source, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken).ConfigureAwait(false);
                    // The stream now owns the socket, so closing the connection closes both. The
                    // catch below covers only a bind or connect that fails before this hand-over.
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        }
        _http = new HttpClient(handler)
        {
            BaseAddress = baseAddress,
            Timeout = timeout ?? TimeSpan.FromSeconds(10),
        };
    }

    public HttpClient Http => _http;

    /// <summary>Posts a record enciphered with the default key; a status of 0 means no answer came.</summary>
    public Task<Reply> PostAsync<T>(string api, T request, string? bearer, CancellationToken cancellationToken = default)
        where T : class => PostRawAsync("?api=" + api, ProtocolJson.ToRequestBody(request, DefaultKey), bearer, cancellationToken);

    /// <summary>
    /// Sends query and body exactly as given, without enciphering, so a caller can also post text
    /// that PostAsync would not produce. The query is appended to the servlet path and so needs its
    /// own leading "?".
    /// </summary>
    public async Task<Reply> PostRawAsync(string query, string body, string? bearer, CancellationToken cancellationToken = default)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, ServerFunctions.ServletPath + query)
        {
            Content = new StringContent(body, new UTF8Encoding(false), "application/json"),
        };
        if (bearer is not null)
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        try
        {
            using HttpResponseMessage response = await _http.SendAsync(message, cancellationToken).ConfigureAwait(false);
            string json = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            return new Reply(response.StatusCode, json);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // A timeout, or a cancellation through the caller's token that surfaces as
            // TaskCanceledException, ends here as a reply instead of being thrown. The body is
            // then the exception's type name, which is not JSON, so ErrCode is null and Ok is
            // false.
            return new Reply(0, e.GetType().Name);
        }
    }

    /// <summary>
    /// Logs in with an empty token and returns the one the server issues. Null covers no answer, a
    /// status other than 200, a missing or nonzero errCode, and an answer without loginToken.
    /// </summary>
    public async Task<string?> ClaimAsync(string id, string name, CancellationToken cancellationToken = default)
    {
        Reply reply = await PostAsync(ServerFunctions.FUNC_LOGIN, Login(id, name, ""), null, cancellationToken).ConfigureAwait(false);
        return reply.Ok ? reply.Member("loginToken") : null;
    }

    public static LoginInfoReq Login(string id, string name, string token) =>
        new() { funcName = ServerFunctions.FUNC_LOGIN, id = id, name = name, loginMode = 7, loginToken = token, createTime = -1, lastLoginTime = 0 };

    /// <summary>
    /// The name is derived from the id: "42" submits as "P42".
    /// </summary>
    public static SubmitScoreReq Submit(string id, string token, long total) =>
        new() { funcName = ServerFunctions.FUNC_SUBMIT_SCORE, id = id, name = "P" + id, loginToken = token, totalScore = total, loginMode = 7, type = 0 };

    public static LeaderBoardReq Leaderboard(string id) =>
        new() { funcName = ServerFunctions.FUNC_LOAD_LEADERBOARRD, type = 0, id = id, score = 0 };

    public static UploadSnapshotReq Upload(string id, string token, string snapshot) =>
        new() { funcName = ServerFunctions.FUNC_UPLOAD_SNAPSHOT, id = id, snapShot = snapshot, loginMode = 7, loginToken = token };

    /// <summary>A snapshot the server takes: the enciphered profile document of the id (the name as given, unquoted).</summary>
    public static string Profile(string id, string name) => EncryptionHelper.Encrypt(
        $"mUserId: '{id}'\nmUserName: {name}\nmLoginMode: 7\nmTotalScore: 0\nmLevelScoreDetail: 0_0\nmLevelCountDetail: 0_0\n", DefaultKey);

    public static LoadSnapshotReq Download(string id, string token) =>
        new() { funcName = ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, id = id, loginToken = token };

    public void Dispose() => _http.Dispose();

    /// <summary>An answer: status (0 when none came) and body.</summary>
    public sealed record Reply(HttpStatusCode Status, string Body)
    {
        /// <summary>200 with errCode 0: the server reports the request as done.</summary>
        public bool Ok => Status == HttpStatusCode.OK && ErrCode == 0;

        /// <summary>
        /// Member yields text for numbers and strings alike, so errCode 0 and "0" both parse to 0.
        /// A missing or non-integer code gives null, which does not count as 0 in Ok.
        /// </summary>
        public int? ErrCode => Member("errCode") is { } code && int.TryParse(code, out int value) ? value : null;

        /// <summary>
        /// Reads a top-level member as text: a string comes without its quotes, anything else as
        /// raw JSON, so 5 gives "5" and a JSON null gives the text "null". A real null means the
        /// member is absent or the body is not a JSON object.
        /// </summary>
        public string? Member(string name)
        {
            try
            {
                using var doc = JsonDocument.Parse(Body);
                return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out JsonElement value)
                    ? value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText()
                    : null;
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }
}
