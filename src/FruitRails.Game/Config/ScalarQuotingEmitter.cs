using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.EventEmitters;

namespace FruitRails.Game.Config;

/// <summary>
/// Writes a text in single quotes when, left plain, a YAML reader would take it for a null, a boolean or a
/// number: "" and "~" would read back as null, "1" or "yes" as another type in other tools.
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

    // YAML 1.1 and 1.2 core-schema nulls, booleans, integers and floats.
    [GeneratedRegex(
        @"^(?:~|null|Null|NULL|y|Y|yes|Yes|YES|n|N|no|No|NO|true|True|TRUE|false|False|FALSE|on|On|ON|off|Off|OFF"
        + @"|[-+]?(?:0|[1-9][0-9_]*)|0o?[0-7_]+|0x[0-9a-fA-F_]+|0b[01_]+|[-+]?[0-9][0-9_]*(?::[0-5]?[0-9])+"
        + @"|[-+]?(?:\.[0-9]+|[0-9][0-9_]*(?:\.[0-9_]*)?)(?:[eE][-+]?[0-9]+)?"
        + @"|[-+]?\.(?:inf|Inf|INF)|\.(?:nan|NaN|NAN))$",
        RegexOptions.CultureInvariant)]
    private static partial Regex TypedScalar();
}
