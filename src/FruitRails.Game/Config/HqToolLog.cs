using System.Globalization;
using FruitRails.Engine;

namespace FruitRails.Game.Config;

/// <summary>The game's progress messages: debug lines in the engine log of the calling thread's runtime.</summary>
public static class HqToolLog
{
    public static void Log(string? logContent) => Runtime.CurrentOrNull?.Log.Debug(logContent ?? "");

    /// <summary>Fills {0}, {1} … with invariant-culture values; a bad pattern is logged as it is, never thrown.</summary>
    public static void LogFormat(string? logContent, params object?[]? p)
    {
        if (Runtime.CurrentOrNull is not { } runtime)
        {
            return;
        }
        string text = logContent ?? "";
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, text, p ?? []);
        }
        catch (FormatException)
        {
        }
        runtime.Log.Debug(text);
    }
}
