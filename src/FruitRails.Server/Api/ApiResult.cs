/*
 * Holds the answer to one request until it is sent, in one of two forms: finished JSON text, or a
 * callback that serializes a record when the response is written. Record builds the callback form
 * from the metadata in ProtocolJsonContext, while Error builds the text form. WriteAsync sets the
 * status and content type, then takes the path that fits the form held.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using FruitRails.Protocol.Messages;

namespace FruitRails.Server.Api;

/// <summary>An answer: HTTP status and plain JSON body.</summary>
public sealed class ApiResult
{
    // one buffer and writer per thread: a record is written into them and copied into the response before any await
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? t_writer;

    private readonly string? _json;
    private readonly Action<Utf8JsonWriter>? _write;

    public ApiResult(int status, string json)
    {
        Status = status;
        _json = json;
    }

    private ApiResult(int status, Action<Utf8JsonWriter> write)
    {
        Status = status;
        _write = write;
    }

    public int Status { get; }

    /// <summary>A server record as the body, serialized straight into the response (no JSON text in between).</summary>
    public static ApiResult Record<T>(int status, T record)
        where T : class
    {
        // The record type must be listed in ProtocolJsonContext. Serialization waits for
        // WriteAsync, so the record must stay unchanged until then.
        var info = (JsonTypeInfo<T>)ProtocolJsonContext.Default.GetTypeInfo(typeof(T))!;
        return new ApiResult(status, writer => JsonSerializer.Serialize(writer, record, info));
    }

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
        // Each constructor sets just one of the two fields, so without a callback the text is
        // present.
        if (_write is null)
        {
            return response.WriteAsync(_json!, Encoding.UTF8);
        }
        ArrayBufferWriter<byte> buffer = t_buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        Utf8JsonWriter writer = t_writer ??= new Utf8JsonWriter(buffer);
        // ResetWrittenCount keeps the memory for reuse. Reset clears whatever state the writer's
        // last use left, even one that failed halfway.
        writer.Reset(buffer);
        _write(writer);
        writer.Flush();
        // Serializing into the buffer first gives the exact length before the first body byte is
        // sent.
        response.ContentLength = buffer.WrittenCount;
        response.BodyWriter.Write(buffer.WrittenSpan);
        return response.BodyWriter.FlushAsync().AsTask();
    }
}
