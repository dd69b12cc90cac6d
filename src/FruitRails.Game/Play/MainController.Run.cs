using FruitRails.Game.Config;

namespace FruitRails.Game.Play;

/// <summary>The level run: its seed and the checksums of its state, every <see cref="PlayChecksum.Interval"/> frames.</summary>
public sealed partial class MainController
{
    private readonly List<ulong> _checksums = new(512);

    /// <summary>The seed the level under way was started from.</summary>
    public ulong RunSeed { get; private set; }

    /// <summary>The run's checksums so far, one per <see cref="PlayChecksum.Interval"/> frames of play.</summary>
    public IReadOnlyList<ulong> Checksums => _checksums;

    /// <summary>A new run: every draw that can change play starts again from its seed.</summary>
    private void beginRun(ulong? seed = null)
    {
        // a replay's seed before any other: a daily run played back takes the seed it recorded
        RunSeed = Runtime.Run.Begin(Playback?.Replay.Header.Seed ?? seed);
        // a fruit's wiggle turns its body: its shakes follow the run, not the menus before it
        Runtime.Tweens.RestartShakes();
        _checksums.Clear();
        HqToolLog.Log($"level run seed: {RunSeed}");
    }

    public override void LateUpdate()
    {
        stepReplay();
        if (mGameState == EPlayState.EPlaying && Runtime.Run.Frame > 0 && Runtime.Run.Frame % PlayChecksum.Interval == 0)
        {
            _checksums.Add(PlayChecksum.Of(this));
        }
    }
}
