using FruitRails.Game.Config;
using FruitRails.Game.Endless;
using FruitRails.Game.Replays;

namespace FruitRails.Game.Play;

// The endless run's way into the level play: one run over many waves, each wave a level record of its own.
public sealed partial class MainController
{
    /// <summary>The endless run this controller plays; null in a level scene.</summary>
    public EndlessRun? mEndless;

    private bool _endlessRunBegun;

    /// <summary>The run's seed, chosen before the goal tip so that the first wave can be laid and announced.</summary>
    internal ulong chooseEndlessSeed(ulong? seed)
    {
        _endlessRunBegun = false;
        RunSeed = Runtime.Run.Begin(Playback?.Replay.Header.Seed ?? seed);
        return RunSeed;
    }

    /// <summary>
    /// The run and its replay begin as the first wave starts, as a level's do after its goal tip: the tip's length in
    /// frames follows the window's clock and must not move the run's frames or draws.
    /// </summary>
    private void beginEndlessWave(EndlessRun endless)
    {
        if (_endlessRunBegun)
        {
            return;
        }
        _endlessRunBegun = true;
        beginRun(RunSeed);
        beginReplay(endless.DailyDate is null ? ReplayMode.Endless : ReplayMode.Daily, -1, "", endless.DailyDate);
    }

    /// <summary>
    /// Every endless run ends finished (there is no failing one): its replay, with the wave reached, is kept and
    /// goes to the outbox; then the run's own end.
    /// </summary>
    private void endEndlessRun(EndlessRun endless)
    {
        finishRun(passed: true, wave: endless.WaveNumber);
        endless.runOver();
    }

    /// <summary>Clears the wave under way and plays <paramref name="wave"/>; score and run go on.</summary>
    internal void startWave(ConfigOperator.LevelInfoDes wave)
    {
        clearFruits();
        clearRails();
        clearDecorations();
        if (mCfgAllLevelInfo is { } list)
        {
            list.mLevelInfoList = [wave];
        }
        mCurrentLevelIndex = 0;
        startNewLevel();
    }
}
