using System.Globalization;
using FruitRails.Engine;

namespace FruitRails.Game.Config;

/// <summary>
/// The game's progress messages: debug lines in the engine log of the calling thread's runtime. Nothing is built
/// while the log keeps no debug lines (the game's default), so a message in a busy path costs nothing then.
/// </summary>
public static class HqToolLog
{
    public static void Log(string? logContent) => Debugging?.Log.Debug(logContent ?? "");

    /// <summary>Fills {0} with an invariant-culture value; the value is not boxed while debug lines go nowhere.</summary>
    public static void LogFormat<T0>(string? logContent, T0 p0)
    {
        if (Debugging is not null)
        {
            LogFormat(logContent, [p0]);
        }
    }

    public static void LogFormat<T0, T1>(string? logContent, T0 p0, T1 p1)
    {
        if (Debugging is not null)
        {
            LogFormat(logContent, [p0, p1]);
        }
    }

    public static void LogFormat<T0, T1, T2>(string? logContent, T0 p0, T1 p1, T2 p2)
    {
        if (Debugging is not null)
        {
            LogFormat(logContent, [p0, p1, p2]);
        }
    }

    /// <summary>Fills {0}, {1} … with invariant-culture values; a bad pattern is logged as it is, never thrown.</summary>
    public static void LogFormat(string? logContent, params object?[]? p)
    {
        if (Debugging is not { } runtime)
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

    /// <summary>The calling thread's runtime when its log keeps debug lines; none otherwise.</summary>
    private static Runtime? Debugging => Runtime.CurrentOrNull is { Log.IsDebugEnabled: true } runtime ? runtime : null;
}
