using System.Text.Json;
using System.Text.Json.Serialization;

namespace FruitRails.Protocol.Messages;

/// <summary>
/// Writes an absent text as "" (the peer's JSON utility never writes null for a text) and reads JSON null as absent.
/// </summary>
public sealed class EmptyForNullStringConverter : JsonConverter<string?>
{
    public override bool HandleNull => true;

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        return reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => reader.GetString(),
            _ => throw new JsonException($"Expected a JSON string, got {reader.TokenType}."),
        };
    }

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue(value ?? string.Empty);
    }
}
