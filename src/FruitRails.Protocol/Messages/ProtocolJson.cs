using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace FruitRails.Protocol.Messages;

/// <summary>JSON form of the server records and the enciphered request body built from it.</summary>
public static class ProtocolJson
{
    /// <summary>Compact JSON of a record, members in declaration order, absent texts as "".</summary>
    public static string ToJson<T>(T record)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, TypeInfo<T>());
    }

    /// <summary>
    /// Reads a record from JSON. Unknown members are ignored and missing ones keep their defaults.
    /// Throws <see cref="JsonException"/> for text that is not JSON, is not an object, or has a member of the wrong type.
    /// </summary>
    public static T FromJson<T>(string json)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize(json, TypeInfo<T>())
            ?? throw new JsonException("The JSON text is null, not a record.");
    }

    /// <summary><see cref="FromJson{T}(string)"/> from UTF-8 bytes; bytes that are not UTF-8 are not JSON.</summary>
    public static T FromJson<T>(ReadOnlySpan<byte> utf8Json)
        where T : class
    {
        return JsonSerializer.Deserialize(utf8Json, TypeInfo<T>())
            ?? throw new JsonException("The JSON text is null, not a record.");
    }

    /// <summary>The POST body of a request: its JSON enciphered with the key.</summary>
    public static string ToRequestBody<T>(T request, byte[] key)
        where T : class
    {
        return EncryptionHelper.Encrypt(ToJson(request), key);
    }

    /// <summary>The POST body of a request enciphered with the process-wide key.</summary>
    public static string ToRequestBody<T>(T request)
        where T : class
    {
        return EncryptionHelper.Encrypt(ToJson(request));
    }

    /// <summary>Deciphers a POST body and reads the record; throws as <see cref="EncryptionHelper.Decrypt(string, byte[])"/> and <see cref="FromJson{T}(string)"/>.</summary>
    public static T FromRequestBody<T>(string body, byte[] key)
        where T : class
    {
        return FromJson<T>(EncryptionHelper.Decrypt(body, key));
    }

    private static JsonTypeInfo<T> TypeInfo<T>()
    {
        return ProtocolJsonContext.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
            ?? throw new NotSupportedException($"{typeof(T).Name} is not a server record.");
    }
}
