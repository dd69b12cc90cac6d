using System.Globalization;
using FruitRails.Engine;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Net;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Options;
using FruitRails.Game.Play;
using FruitRails.Game.Scenes;
using Microsoft.Extensions.Logging.Abstractions;

namespace FruitRails.Game.Replays;

/// <summary>
/// Plays a replay again in the real play scene, headless on the fixed clock, on the calling thread, and compares
/// every checksum and the result with the recorded ones. Nothing is shown, sounded or kept: the runtime stores nothing
/// on disk and plays from the level file as read once per process. Runs on different threads are independent.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>Frames the goal tip may take before the level plays.</summary>
    private const int StartFrames = 900;

    /// <summary>Frames past its recorded end a run may take to end before it counts as not ending.</summary>
    private const int EndSlackFrames = 600;

    public static ReplayVerification Verify(Replay replay, string? streamingAssets = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(replay);
        string folder = streamingAssets ?? DefaultStreamingAssets;
        if (Refusal(replay, folder) is { } refused)
        {
            return new ReplayVerification(ReplayOutcome.Refused, refused, null, null);
        }
        return Play(replay, folder, cancel);
    }

    /// <summary>Reads and verifies a replay file; bytes that are not a readable replay are refused with the reason.</summary>
    public static ReplayVerification Verify(ReadOnlySpan<byte> file, string? streamingAssets = null, CancellationToken cancel = default)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(file);
        }
        catch (ReplayFormatException ex)
        {
            return new ReplayVerification(ReplayOutcome.Refused, ex.Reason, null, null);
        }
        return Verify(replay, streamingAssets, cancel);
    }

    /// <summary>Whether the level file of this build holds a level of that digest.</summary>
    public static bool KnowsLevelDigest(string digest, string? streamingAssets = null)
    {
        try
        {
            return LevelTable.Of(streamingAssets ?? DefaultStreamingAssets).Knows(digest ?? "");
        }
        catch (ConfigFileException)
        {
            return false;
        }
    }

    internal static string DefaultStreamingAssets => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>
    /// A headless runtime for a run that keeps and sends nothing, on the level file of <paramref name="folder"/>.
    /// Lean: nothing on disk, nothing made that is only seen or heard, and the level file read once per process;
    /// otherwise the play scene as the game plays it (the warm-up records its run so, for the lean one to verify).
    /// </summary>
    internal static HeadlessHost NewHost(string folder, bool lean)
    {
        var host = new HeadlessHost(runtime =>
        {
            GamePlayScene.Register(runtime);
            Endless.EndlessScene.Register(runtime, GamePlayScene.Parts);
            // records that keep nothing: a verification writes no progress and sends nothing
            runtime.SetService<IPlayRecords>(new VerifierRecords());
            // an endless run's result page leads back to the selection
            runtime.Scenes.Register(ConstDef.SCENE_SELECT_EN, _ => { });
            runtime.Scenes.Register(ConstDef.SCENE_SELECT_ZH, _ => { });
            // the level's end may lead to the level grid: nothing to build there
            runtime.Scenes.Register(ConstDef.SCENE_SELECT_LEVEL_EN, _ => { });
            runtime.Scenes.Register(ConstDef.SCENE_SELECT_LEVEL_ZH, _ => { });
        }, new HeadlessOptions
        {
            StreamingAssetsFolder = folder,
            ThrowOnComponentError = false,
            Log = new EngineLog(NullLoggerFactory.Instance, capture: false, standardError: TextWriter.Null),
            HttpHandler = new OfflineHttpHandler(),
            InMemory = lean,
        });
        ReplayChannel.Of(host.Runtime).Keep = false;
        if (lean)
        {
            PlayPresentation.Of(host.Runtime).Unseen = true;
            if (SharedTable(folder) is { } table)
            {
                // the level file read once per process, never the runtime's own copy of it
                PlayLevels.Of(host.Runtime).Share(table.Levels, table.Digests);
            }
        }
        return host;
    }

    /// <summary>Why this build cannot play the replay as recorded, or null when it can.</summary>
    private static string? Refusal(Replay replay, string folder)
    {
        ReplayHeader h = replay.Header;
        if (h.FormatVersion != ReplayFile.FormatVersion)
        {
            return Invariant($"format version {h.FormatVersion}; this build reads {ReplayFile.FormatVersion}");
        }
        if (h.RulesVersion != ReplayRules.Current)
        {
            return Invariant($"rules version {h.RulesVersion}; this build plays rules version {ReplayRules.Current}");
        }
        if (h.Mode is ReplayMode.Endless or ReplayMode.Daily)
        {
            return EndlessRefusal(h) ?? InputRefusal(replay);
        }
        if (h.Mode != ReplayMode.Level)
        {
            return "mode not supported by this build";
        }
        LevelTable table;
        try
        {
            table = LevelTable.Of(folder);
        }
        catch (ConfigFileException ex)
        {
            return "the level file cannot be read: " + ex.Message;
        }
        if (!table.Knows(h.LevelDigest))
        {
            return $"unknown level digest '{h.LevelDigest}'";
        }
        if (h.LevelIndex < 0 || h.LevelIndex >= table.Digests.Count || table.Digests[h.LevelIndex] != h.LevelDigest)
        {
            return Invariant($"level index {h.LevelIndex} does not hold the level of digest '{h.LevelDigest}'");
        }
        return InputRefusal(replay);
    }

    /// <summary>An endless run names no level; a daily run names its date and plays that date's seed.</summary>
    private static string? EndlessRefusal(ReplayHeader h)
    {
        if (h.LevelIndex != -1 || h.LevelDigest.Length != 0)
        {
            return "an endless run names no level";
        }
        if (h.Mode == ReplayMode.Endless && h.DailyDate is not null)
        {
            return "a free endless run names no date";
        }
        if (h.Mode == ReplayMode.Daily && (h.DailyDate is not { } day || h.Seed != Endless.DailySeed.Of(day)))
        {
            return h.DailyDate is null ? "a daily run without its date" : "the seed is not the daily seed of its date";
        }
        return null;
    }

    private static string? InputRefusal(Replay replay)
    {
        ReplayHeader h = replay.Header;
        if (!OfferedSpeed(h.GameSpeed * 100f))
        {
            return Invariant($"game speed {h.GameSpeed} is not one the game offers");
        }
        long frame = 0;
        foreach (ReplayInput input in replay.Inputs)
        {
            if (input.Frame < frame)
            {
                return Invariant($"inputs out of frame order at frame {input.Frame}");
            }
            frame = input.Frame;
            if (input.Kind == ReplayInputKind.Speed && !OfferedSpeed(input.Value))
            {
                return Invariant($"game speed {input.Value}% at frame {input.Frame} is not one the game offers");
            }
            if (input.Kind == ReplayInputKind.Button)
            {
                return Invariant($"interface press {input.Value} at frame {input.Frame} is not one this build knows");
            }
        }
        return null;
    }

    private static bool OfferedSpeed(float percent) => GameOptions.GameSpeeds.Any(s => MathF.Abs(s - percent) < 0.01f);

    private static ReplayVerification Play(Replay replay, string folder, CancellationToken cancel)
    {
        ReplayHeader h = replay.Header;
        bool endless = h.Mode is ReplayMode.Endless or ReplayMode.Daily;
        using HeadlessHost host = NewHost(folder, lean: true);
        Runtime runtime = host.Runtime;
        runtime.Preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL, h.LevelIndex);
        GameOptions options = GameOptions.Of(runtime);
        options.GameSpeed = (int)MathF.Round(h.GameSpeed * 100f);
        options.AimAssistChoice = h.AimAssist;
        options.ReducedMotion = h.ReducedMotion;
        ReplayChannel channel = ReplayChannel.Of(runtime);
        channel.Playback = new ReplayPlayback(replay);
        Replay? reproduced = null;
        channel.RunFinished += run => reproduced = run;
        // the run's date comes from the replay, never from a clock
        runtime.Service(() => new Endless.EndlessStart()).Daily = h.DailyDate;
        host.LoadScene(endless ? ConstDef.SCENE_LIMITLESS : ConstDef.SCENE_MAIN_EN);
        host.Step();
        MainController? controller = host.Find("GameController")?.GetComponent<MainController>();
        if (controller is null)
        {
            return Diverged("the play scene has no controller", 0, null);
        }
        if (!host.Until(() => controller.Recorder.Recording || reproduced is not null, StartFrames))
        {
            return Diverged("the level never started", 0, null);
        }
        long lastFrame = replay.FrameCount + EndSlackFrames;
        int compared = 0;
        IReadOnlyList<ulong> recorded = replay.Checksums;
        while (true)
        {
            IReadOnlyList<ulong> made = controller.Checksums;
            for (; compared < made.Count; compared++)
            {
                if (compared >= recorded.Count || made[compared] != recorded[compared])
                {
                    return Diverged(compared >= recorded.Count
                        ? Invariant($"the run goes on past its last checksum ({recorded.Count})")
                        : Invariant($"checksum {compared + 1} differs"), ChecksumFrame(compared), null);
                }
            }
            if (reproduced is not null)
            {
                break;
            }
            if (runtime.Run.Frame > lastFrame)
            {
                return Diverged(Invariant($"the run has not ended by frame {lastFrame}"), runtime.Run.Frame, null);
            }
            if (runtime.Run.Frame % PlayChecksum.Interval == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }
            host.Step();
        }
        ReplayResult result = reproduced.Result;
        if (compared < recorded.Count)
        {
            return Diverged(Invariant($"the run ended at frame {result.Frames}, before checksum {compared + 1}"), ChecksumFrame(compared), result);
        }
        if (ResultDifference(replay.Result, result) is { } difference)
        {
            return Diverged(difference, result.Frames, result);
        }
        return new ReplayVerification(ReplayOutcome.Matched, "matched", null, result);
    }

    /// <summary>The process's table of the level file; null when it cannot be read (the play scene then says why).</summary>
    private static LevelTable? SharedTable(string folder)
    {
        try
        {
            return LevelTable.Of(folder);
        }
        catch (ConfigFileException)
        {
            return null;
        }
    }

    private static long ChecksumFrame(int index) => (long)(index + 1) * PlayChecksum.Interval;

    private static string? ResultDifference(ReplayResult claimed, ReplayResult played)
    {
        var differences = new List<string>();
        void Compare<T>(string name, T a, T b)
        {
            if (!EqualityComparer<T>.Default.Equals(a, b))
            {
                differences.Add(Invariant($"{name} {a} claimed, {b} played"));
            }
        }
        Compare("passed", claimed.Passed, played.Passed);
        Compare("score", claimed.Score, played.Score);
        Compare("stars", claimed.Stars, played.Stars);
        Compare("hit ratio", BitConverter.SingleToInt32Bits(claimed.HitRatio), BitConverter.SingleToInt32Bits(played.HitRatio));
        Compare("wave", claimed.Wave, played.Wave);
        Compare("best chain", claimed.BestChain, played.BestChain);
        Compare("end frame", claimed.Frames, played.Frames);
        return differences.Count == 0 ? null : "result differs: " + string.Join(", ", differences);
    }

    private static ReplayVerification Diverged(string reason, long frame, ReplayResult? result) =>
        new(ReplayOutcome.Diverged, reason, frame, result);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
