using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace FruitRails.Game.Assets.LevelEditing;

/// <summary>Reads the designer's files of the level-editing scene: template families and level sheets.</summary>
public static class LevelEditingYaml
{
    private static readonly IDeserializer s_reader = new DeserializerBuilder()
        .WithNamingConvention(CamelCaseNamingConvention.Instance)
        .WithDuplicateKeyChecking()
        .Build();

    /// <exception cref="InvalidDataException">The text is not a valid family; the message names the source and line.</exception>
    public static RailTemplateFamily ReadFamily(string yaml, string source) => Read<RailTemplateFamily>(yaml, source);

    /// <exception cref="InvalidDataException">The text is not a valid level sheet; the message names the source and line.</exception>
    public static LevelSheet ReadLevel(string yaml, string source) => Read<LevelSheet>(yaml, source);

    private static T Read<T>(string yaml, string source) where T : class
    {
        ArgumentNullException.ThrowIfNull(yaml);
        try
        {
            return s_reader.Deserialize<T?>(yaml) ?? throw new InvalidDataException($"{source}: the file is empty.");
        }
        catch (YamlException ex)
        {
            string message = ex.InnerException is { } inner and not YamlException ? inner.Message : ex.Message;
            throw new InvalidDataException($"{source}, line {ex.Start.Line}: {message}", ex);
        }
    }
}
