/*
 * Sends encrypted requests to the test server and hands back the status with the body as text.
 * PostAsync serializes one of the records below, encrypts it with the server's key and posts it;
 * Reply then reads single members from the JSON. Because the records are separate from the game's
 * own types, a change to those types cannot silently change what is sent here.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;

namespace FruitRails.Server.Tests.Support;

/// <summary>
/// A client written from the base protocol alone: its own request records with only the base members (no login
/// token in the upload, download and report), plain System.Text.Json, the bearer header. Nothing of the game's
/// protocol assembly but the cipher is used.
/// </summary>
public sealed class BaseProtocolClient(ServerHarness server)
{
    public async Task<Reply> PostAsync<T>(string function, T record, string? bearer)
    {
        // The default serializer options write member names as declared, so renaming a record
        // parameter changes the request on the wire.
        string body = EncryptionHelper.Encrypt(JsonSerializer.Serialize(record), server.Key);
        using var message = new HttpRequestMessage(HttpMethod.Post, ServerFunctions.ServletPath + "?api=" + function)
        {
            Content = new StringContent(body, new UTF8Encoding(false), "application/json"),
        };
        // A null bearer sends no Authorization header at all.
        if (bearer is not null)
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        using HttpResponseMessage response = await server.Http.SendAsync(message);
        // The answer is kept as plain text; only the request is encrypted.
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public sealed record Reply(HttpStatusCode Status, string Json)
    {
        public int ErrCode => (int)Number("errCode");

        /// <summary>
        /// Throws when the member is missing or not a whole number, so a test fails at the read
        /// instead of comparing a default.
        /// </summary>
        public long Number(string member)
        {
            using var document = JsonDocument.Parse(Json);
            return document.RootElement.GetProperty(member).GetInt64();
        }

        /// <summary>
        /// A JSON null reads as an empty text, while a missing member still throws.
        /// </summary>
        public string Text(string member)
        {
            using var document = JsonDocument.Parse(Json);
            return document.RootElement.GetProperty(member).GetString() ?? string.Empty;
        }
    }
}

#pragma warning disable SA1313, IDE1006 // the member names are the wire names
public sealed record BaseLoginInfoReq(string funcName, string id, string name, int loginMode, string loginToken, long createTime, long lastLoginTime);

/// <summary>
/// Has no token member, so the bearer header alone can carry the token.
/// </summary>
public sealed record BaseLoadSnapshotReq(string funcName, string id);

public sealed record BaseUploadSnapshotReq(string funcName, string id, string snapShot, int loginMode);

public sealed record BaseSubmitScoreReq(string funcName, string id, string name, string loginToken, long totalScore, int loginMode, int type);

public sealed record BaseLeaderBoardReq(string funcName, int type, string id, long score);

public sealed record BaseReportDataReq(string funcName, string id, int loginMode, int loginCount, string levelCount, string levelScore, string lastLoginTime);
#pragma warning restore SA1313, IDE1006
