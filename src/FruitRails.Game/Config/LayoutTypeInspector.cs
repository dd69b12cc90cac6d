using System.Collections.Concurrent;
using System.Reflection;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.TypeInspectors;

namespace FruitRails.Game.Config;

/// <summary>
/// Orders keys as the level file lays them out: a record's own fields in declaration order, then its base
/// records' fields, then properties. Reflection gives no order guarantee, so the order is computed here.
/// </summary>
internal sealed class LayoutTypeInspector(ITypeInspector inner) : TypeInspectorSkeleton
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, int>> s_ranks = new();

    public override string GetEnumName(Type enumType, string name) => inner.GetEnumName(enumType, name);

    public override string GetEnumValue(object enumValue) => inner.GetEnumValue(enumValue);

    public override IEnumerable<IPropertyDescriptor> GetProperties(Type type, object? container)
    {
        Dictionary<string, int> ranks = s_ranks.GetOrAdd(type, Rank);
        return inner.GetProperties(type, container)
            .OrderBy(p => ranks.TryGetValue(p.Name, out int rank) ? rank : int.MaxValue)
            .ToList();
    }

    private static Dictionary<string, int> Rank(Type type)
    {
        const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var ranks = new Dictionary<string, int>(StringComparer.Ordinal);
        var properties = new List<MemberInfo>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(Declared).OrderBy(f => f.MetadataToken))
            {
                ranks.TryAdd(field.Name, ranks.Count);
            }
            properties.AddRange(t.GetProperties(Declared).OrderBy(p => p.MetadataToken));
        }
        foreach (MemberInfo property in properties)
        {
            ranks.TryAdd(property.Name, ranks.Count);
        }
        return ranks;
    }
}
