using YamlDotNet.Core;
using YamlDotNet.Serialization;

namespace FruitRails.Game.Config;

/// <summary>
/// The YAML form of the game's records: keys are the field names, a record's own fields first, then its base
/// record's, then properties; every field written, null as an empty value, enumerations by member name, no
/// anchors. Reading rejects unknown keys, duplicate keys and enumeration names that name no member.
/// </summary>
public static class YamlLayout
{
    private static readonly ISerializer s_serializer = new SerializerBuilder()
        .WithTypeInspector(inner => new LayoutTypeInspector(inner))
        .WithEventEmitter(next => new ScalarQuotingEmitter(next))
        .DisableAliases()
        .Build();

    private static readonly IDeserializer s_deserializer = new DeserializerBuilder()
        .WithNodeDeserializer(new StrictEnumDeserializer(), where => where.OnTop())
        .WithDuplicateKeyChecking()
        .Build();

    // documents that other builds also write: members this build does not know are passed over
    private static readonly IDeserializer s_tolerant = new DeserializerBuilder()
        .WithNodeDeserializer(new StrictEnumDeserializer(), where => where.OnTop())
        .WithDuplicateKeyChecking()
        .IgnoreUnmatchedProperties()
        .Build();

    public static string Serialize<T>(T document) where T : class
    {
        ArgumentNullException.ThrowIfNull(document);
        return s_serializer.Serialize(document, typeof(T));
    }

    /// <summary>Throws <see cref="YamlException"/> (with line and column) for a bad or empty document.</summary>
    public static T Deserialize<T>(string yaml) where T : class
    {
        ArgumentNullException.ThrowIfNull(yaml);
        IDeserializer deserializer = typeof(T).IsDefined(typeof(ToleratesUnknownMembersAttribute), false) ? s_tolerant : s_deserializer;
        return deserializer.Deserialize<T?>(yaml)
            ?? throw new YamlException(Mark.Empty, Mark.Empty, "The document is empty.");
    }
}
