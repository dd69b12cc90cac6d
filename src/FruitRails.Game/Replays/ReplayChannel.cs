using FruitRails.Engine;

namespace FruitRails.Game.Replays;

/// <summary>
/// The replay side of one runtime: the replay to play in the next level run (if any), whether finished runs are
/// kept in the data folder, and the last finished run's replay.
/// </summary>
public sealed class ReplayChannel
{
    public static ReplayChannel Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(static _ => new ReplayChannel());
    }

    /// <summary>While set, level runs play this replay's inputs instead of the player's.</summary>
    public ReplayPlayback? Playback { get; set; }

    /// <summary>A replay to watch in the window when the play scene starts (the command line's); taken once.</summary>
    public Replay? WatchOnStart { get; set; }

    /// <summary>Whether level runs are recorded at all (the memory bench compares without).</summary>
    public bool Record { get; set; } = true;

    /// <summary>Whether a finished run (not a played replay) is written to the data folder's replays.</summary>
    public bool Keep { get; set; } = true;

    /// <summary>The recorder of the level run under way (its play scene's); null outside one.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>The replay of the player's last finished level run (or the replay given to watch).</summary>
    public Replay? LastRun { get; set; }

    /// <summary>Raised when a level run finishes, with its replay.</summary>
    public event Action<Replay>? RunFinished;

    /// <param name="played">The run played a replay: the replay watched stays the one to watch again.</param>
    internal void Finished(Replay replay, bool played)
    {
        if (!played)
        {
            LastRun = replay;
        }
        RunFinished?.Invoke(replay);
    }
}
