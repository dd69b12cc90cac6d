using System.Globalization;
using FruitRails.Engine;
using FruitRails.Game.Config;
using FruitRails.Game.Replays;

namespace FruitRails.Desktop;

/// <summary>The command line's replays: watched in the window (--replay FILE) or verified headless (--replay FILE --verify).</summary>
internal static class ReplayWatch
{
    /// <summary>Reads the file and has the play scene watch it; answers the scene to start, or null (said why) when the file is no replay.</summary>
    public static string? Prepare(Runtime runtime, string path)
    {
        if (Read(path, Console.Error) is not { } replay)
        {
            return null;
        }
        if (replay.Header.Mode != ReplayMode.Level)
        {
            Console.Error.WriteLine($"{path}: a replay of mode {replay.Header.Mode}; only level replays play in the window.");
            return null;
        }
        ReplayChannel.Of(runtime).WatchOnStart = replay;
        return ConstDef._VERSION_MAINLAND_ ? ConstDef.SCENE_MAIN_ZH : ConstDef.SCENE_MAIN_EN;
    }

    /// <summary>Verifies the file headless: 0 when it matched, 1 otherwise (diverged, refused, unreadable).</summary>
    public static int Verify(string path, TextWriter output)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"refused: {path} cannot be read ({ex.Message})");
            return 1;
        }
        ReplayVerification verdict = ReplayVerifier.Verify(bytes);
        output.WriteLine(verdict.Outcome switch
        {
            ReplayOutcome.Matched => string.Create(CultureInfo.InvariantCulture,
                $"matched: score {verdict.Reproduced!.Score}, {(verdict.Reproduced.Passed ? "passed" : "failed")}, {verdict.Reproduced.Frames} frames"),
            ReplayOutcome.Diverged => string.Create(CultureInfo.InvariantCulture, $"diverged at frame {verdict.FirstDivergedFrame}: {verdict.Reason}"),
            _ => "refused: " + verdict.Reason,
        });
        return verdict.Outcome == ReplayOutcome.Matched ? 0 : 1;
    }

    public static int VerifyWithoutFile(TextWriter error)
    {
        error.WriteLine("--verify goes with --replay FILE.");
        return 1;
    }

    private static Replay? Read(string path, TextWriter error)
    {
        try
        {
            return ReplayFile.Read(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{path} cannot be read ({ex.Message}).");
        }
        catch (ReplayFormatException ex)
        {
            error.WriteLine($"{path} is not a replay: {ex.Reason}.");
        }
        return null;
    }
}
