using System.Net;
using System.Text.Json;

namespace FruitRails.Server.Tests.Support;

/// <summary>An HTTP answer of the server: status and body text.</summary>
public record Answer(HttpStatusCode Status, string Json)
{
    /// <summary>The <c>errCode</c> member of a JSON body, or null when there is none.</summary>
    public int? ErrCode
    {
        get
        {
            try
            {
                using var document = JsonDocument.Parse(Json);
                return document.RootElement.TryGetProperty("errCode", out JsonElement code) ? code.GetInt32() : null;
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }

    public string? Msg
    {
        get
        {
            try
            {
                using var document = JsonDocument.Parse(Json);
                return document.RootElement.TryGetProperty("msg", out JsonElement msg) ? msg.GetString() : null;
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }
}

/// <summary>An answer read as a response record.</summary>
public sealed record Answer<T>(HttpStatusCode Status, string Json, T? Record) : Answer(Status, Json)
    where T : class;
