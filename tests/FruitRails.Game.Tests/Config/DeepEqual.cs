/*
 * Compares two object graphs for the config tests and throws at the first difference, with the
 * path to it, such as "$.mLevelInfoList[0].mIndex". Assert handles nulls, types, floats and other
 * simple values first, then calls itself for list items and for public fields and properties. It
 * keeps no record of visited objects, so the graph must not contain a cycle.
 */
using System.Collections;
using System.Reflection;
using Xunit.Sdk;

namespace FruitRails.Game.Tests.Config;

/// <summary>Field-by-field comparison of plain records; floats by their bits, so -0 and NaN payloads count.</summary>
internal static class DeepEqual
{
    public static void Assert(object? expected, object? actual, string path = "$")
    {
        // Null equals only null. An empty text or an empty list on the other side is a difference,
        // which the YAML tests rely on.
        if (expected is null || actual is null)
        {
            if (!ReferenceEquals(expected, actual))
            {
                throw new XunitException($"{path}: expected {Show(expected)}, got {Show(actual)}");
            }
            return;
        }
        Type type = expected.GetType();
        if (type != actual.GetType())
        {
            throw new XunitException($"{path}: expected type {type.Name}, got {actual.GetType().Name}");
        }
        // Has to come before the check for primitives, because float is one and its Equals treats
        // 0 and -0 as the same.
        if (expected is float f)
        {
            if (BitConverter.SingleToInt32Bits(f) != BitConverter.SingleToInt32Bits((float)actual))
            {
                throw new XunitException($"{path}: expected {f:R}, got {(float)actual:R}");
            }
            return;
        }
        // Simple values must stop here: an int has no public instance fields or properties, so the
        // loops below would find any two of them equal.
        if (type.IsPrimitive || type.IsEnum || expected is string)
        {
            if (!expected.Equals(actual))
            {
                throw new XunitException($"{path}: expected {Show(expected)}, got {Show(actual)}");
            }
            return;
        }
        // Order counts, and the lengths are compared first so that the index into the other list
        // stays in range.
        if (expected is IList list)
        {
            var other = (IList)actual;
            if (list.Count != other.Count)
            {
                throw new XunitException($"{path}: expected {list.Count} items, got {other.Count}");
            }
            for (int i = 0; i < list.Count; i++)
            {
                Assert(list[i], other[i], $"{path}[{i}]");
            }
            return;
        }
        foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Assert(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}");
        }
        foreach (PropertyInfo property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            Assert(property.GetValue(expected), property.GetValue(actual), $"{path}.{property.Name}");
        }
    }

    /// <summary>
    /// Texts are shown in quotes, so the text "null" can be told apart from a null in the message.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        _ => value.ToString() ?? "?",
    };
}
