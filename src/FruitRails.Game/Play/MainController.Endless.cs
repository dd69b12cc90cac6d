using FruitRails.Game.Config;
using FruitRails.Game.Endless;

namespace FruitRails.Game.Play;

// The endless run's way into the level play: one run over many waves, each wave a level record of its own.
public sealed partial class MainController
{
    /// <summary>The endless run this controller plays; null in a level scene.</summary>
    public EndlessRun? mEndless;

    /// <summary>The run begins once for all its waves.</summary>
    internal ulong beginEndlessRun(ulong? seed)
    {
        beginRun(seed);
        return RunSeed;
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
