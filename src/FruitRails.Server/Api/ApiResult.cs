using System.Text;
using System.Text.Json;

namespace FruitRails.Server.Api;

/// <summary>An answer: HTTP status and plain JSON body.</summary>
public sealed record ApiResult(int Status, string Json)
{
    public static ApiResult Error(int status, int errCode, string msg)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("errCode", errCode);
            writer.WriteString("msg", msg);
            writer.WriteEndObject();
        }
        return new ApiResult(status, Encoding.UTF8.GetString(buffer.ToArray()));
    }

    public Task WriteAsync(HttpResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        response.StatusCode = Status;
        response.ContentType = "application/json; charset=utf-8";
        return response.WriteAsync(Json, Encoding.UTF8);
    }
}
