using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.EventEmitters;

namespace FruitRails.Game.Config;

/// <summary>
/// Writes a text in single quotes when, left plain, a YAML reader would take it for a null, a boolean or a
/// number: "" and "~" would read back as null, "1" or "true" as another type in other tools. Texts with line breaks
/// or leading or trailing blanks are double-quoted, with escapes, so they read back exactly.
/// </summary>
internal sealed partial class ScalarQuotingEmitter(IEventEmitter next) : ChainedEventEmitter(next)
{
    public override void Emit(ScalarEventInfo eventInfo, IEmitter emitter)
    {
        if (eventInfo.Source.Type == typeof(string) && eventInfo.Source.Value is string text)
        {
            if (LooksTyped(text))
            {
                eventInfo.Style = ScalarStyle.SingleQuoted;
            }
            else if (text.AsSpan().ContainsAny('\n', '\r') || char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1]))
            {
                // left to the writer, breaks and leading or trailing blanks do not read back (found by the round-trip properties)
                eventInfo.Style = ScalarStyle.DoubleQuoted;
            }
        }
        base.Emit(eventInfo, emitter);
    }

    internal static bool LooksTyped(string text) => text.Length == 0 || TypedScalar().IsMatch(text);

    // Nulls, booleans, integers and floats of the YAML 1.2 core schema. Value texts such as "1_1_1" stay plain.
    [GeneratedRegex(
        @"^(?:~|null|Null|NULL|true|True|TRUE|false|False|FALSE|[-+]?[0-9]+|0o[0-7]+|0x[0-9a-fA-F]+"
        + @"|[-+]?(?:\.[0-9]+|[0-9]+(?:\.[0-9]*)?)(?:[eE][-+]?[0-9]+)?|[-+]?\.(?:inf|Inf|INF)|\.(?:nan|NaN|NAN))$",
        RegexOptions.CultureInvariant)]
    private static partial Regex TypedScalar();
}
