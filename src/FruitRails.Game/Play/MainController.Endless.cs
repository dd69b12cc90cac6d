using FruitRails.Game.Config;
using FruitRails.Game.Endless;
using FruitRails.Game.Replays;

namespace FruitRails.Game.Play;

// The endless run's way into the level play: one run over many waves, each wave a level record of its own.
public sealed partial class MainController
{
    /// <summary>The endless run this controller plays; null in a level scene.</summary>
    public EndlessRun? mEndless;

    /// <summary>The run begins once for all its waves, and its replay with it.</summary>
    internal ulong beginEndlessRun(ulong? seed, DateOnly? dailyDate)
    {
        beginRun(seed);
        beginReplay(dailyDate is null ? ReplayMode.Endless : ReplayMode.Daily, -1, "", dailyDate);
        return RunSeed;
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
