using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.EventEmitters;

namespace FruitRails.Game.Config;

/// <summary>
/// Writes a text in single quotes when, left plain, a YAML reader would take it for a null, a boolean or a
/// number: "" and "~" would read back as null, "1" or "true" as another type in other tools.
/// </summary>
internal sealed partial class ScalarQuotingEmitter(IEventEmitter next) : ChainedEventEmitter(next)
{
    public override void Emit(ScalarEventInfo eventInfo, IEmitter emitter)
    {
        if (eventInfo.Source.Type == typeof(string) && eventInfo.Source.Value is string text && LooksTyped(text))
        {
            eventInfo.Style = ScalarStyle.SingleQuoted;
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
