using System.Numerics;
using System.Reflection;

namespace FruitRails.Game.Assets.LevelEditing;

/// <summary>
/// The authored spline templates (rail families and gun paths) the game carries as embedded YAML, so the play
/// scene and the level-editing scene copy the same curves.
/// </summary>
public static class RailTemplates
{
    /// <summary>Prefix of the embedded template files' resource names.</summary>
    public const string ResourcePrefix = "FruitRails.Game.Assets.LevelEditing.Templates.";

    private static readonly Lazy<IReadOnlyList<RailTemplateFamily>> s_families = new(LoadEmbedded);

    /// <summary>Every family, in resource-name order.</summary>
    public static IReadOnlyList<RailTemplateFamily> Families => s_families.Value;

    /// <summary>Every template of every family.</summary>
    public static IEnumerable<RailTemplateSheet> All => Families.SelectMany(f => f.Templates);

    /// <summary>The template's control points as vectors.</summary>
    public static Vector2[] PointsOf(RailTemplateSheet template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return [.. template.Points.Select((p, i) => p.Count == 2
            ? new Vector2(p[0], p[1])
            : throw new InvalidDataException($"Template '{template.Name}': point {i} has {p.Count} numbers, not 2."))];
    }

    private static IReadOnlyList<RailTemplateFamily> LoadEmbedded()
    {
        Assembly assembly = typeof(RailTemplates).Assembly;
        var families = new List<RailTemplateFamily>();
        foreach (string name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using Stream stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            families.Add(LevelEditingYaml.ReadFamily(reader.ReadToEnd(), name[ResourcePrefix.Length..]));
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (RailTemplateSheet template in families.SelectMany(f => f.Templates))
        {
            if (!seen.Add(template.Name))
            {
                throw new InvalidDataException($"The spline template '{template.Name}' is defined twice.");
            }
        }
        return families;
    }
}
