using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.Serialization;

namespace FruitRails.Game.Config;

/// <summary>
/// Reads an enumeration only by its exact member name. The library's own reader also takes numbers and any
/// letter case, which would let a value that names no member through.
/// </summary>
internal sealed class StrictEnumDeserializer : INodeDeserializer
{
    public bool Deserialize(IParser reader, Type expectedType, Func<IParser, Type, object?> nestedObjectDeserializer,
        out object? value, ObjectDeserializer rootDeserializer)
    {
        Type enumType = Nullable.GetUnderlyingType(expectedType) ?? expectedType;
        if (!enumType.IsEnum || !reader.TryConsume<Scalar>(out var scalar))
        {
            value = null;
            return false;
        }
        if (!Enum.GetNames(enumType).Contains(scalar.Value, StringComparer.Ordinal))
        {
            throw new YamlException(scalar.Start, scalar.End,
                $"'{scalar.Value}' is not a member of {enumType.Name} ({string.Join(", ", Enum.GetNames(enumType))}).");
        }
        value = Enum.Parse(enumType, scalar.Value, ignoreCase: false);
        return true;
    }
}
