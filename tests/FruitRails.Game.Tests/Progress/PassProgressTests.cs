/*
 * Ends a level in the play scene and reads back the progress file to see which levels it marks,
 * which score it keeps and which level it opens. Play builds a host over a full level list,
 * optionally with a stored record; PassWith forces the winning state; Stored deciphers the file
 * from disk, so the assertions see what was written and not what the game holds in memory.
 */
using FruitRails.Game.Play;
using FruitRails.Game.Progress;
using FruitRails.Game.Tests.Play;
using FruitRails.Testing.Fixtures;
using FruitRails.Testing.Progress;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Progress;

/// <summary>Passing a level in the real play scene, with the play scene's records on the progress file.</summary>
public class PassProgressTests
{
    /// <summary>
    /// The list holds UnitCount levels because the progress grid needs one per unit, but only the
    /// level under test gets a rail. The scene callback writes the stored record before it creates
    /// the records object, so that object finds the file in place.
    /// </summary>
    private static PlayHost Play(int levelIndex, UILayoutYamlCfg? stored = null)
    {
        var levels = new LevelInfoDes[LevelConfigController.UnitCount];
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = PlayHost.LineLevel(i, goalScore: 100, bullets: 3);
            if (i == levelIndex)
            {
                PlayHost.LineRail(levels[i]);
            }
        }
        return new PlayHost(LevelFixtures.List(levels), levelIndex, scene =>
        {
            if (stored is not null)
            {
                ProgressFixtures.WriteProgress(scene.Runtime.Folders.PersistentDataPath, stored);
            }
            scene.Controller.mUICfg = new NoAccountProgressRecords(scene.Runtime);
        });
    }

    /// <summary>
    /// Reaching the goal of 100 with no bullets left makes canShotOrNot settle the level as well as
    /// answer false. Tests read the file straight afterwards, so the record has to be written
    /// within that call.
    /// </summary>
    private static void PassWith(PlayHost play, float score)
    {
        MainController game = play.Playing().Controller;
        game.mGotScore = score;
        game.mBulletLeft = 0;
        Assert.False(game.canShotOrNot());
    }

    private static UILayoutYamlCfg Stored(PlayHost play) => ProgressFixtures.ReadProgress(play.Runtime.Folders.PersistentDataPath);

    [Fact]
    public void A_first_pass_builds_the_file_and_opens_the_next_level()
    {
        using PlayHost play = Play(0);

        PassWith(play, 250.9f);

        UILayoutYamlCfg cfg = Stored(play);
        // The stored score is whole: 250.9 loses its fraction and becomes 250.
        Assert.Equal((true, 250), (cfg.mLevelUnitList[0].mIsFinished, cfg.mLevelUnitList[0].mUnitGetScore));
        Assert.Equal([0, 1], Enumerable.Range(0, 60).Where(i => cfg.mLevelUnitList[i].mIsFinished));
        Assert.Equal(1, cfg.mPassedLevel);
    }

    /// <summary>
    /// Against a stored 250, a pass with 120 leaves 250 and one with 251 replaces it.
    /// </summary>
    [Theory]
    [InlineData(120f, 250)]
    [InlineData(251f, 251)]
    public void A_later_pass_keeps_the_best_score(float score, int best)
    {
        UILayoutYamlCfg stored = ProgressFixtures.Record();
        stored.mLevelUnitList[2].mIsFinished = true;
        stored.mLevelUnitList[2].mUnitGetScore = 250;
        stored.mLevelUnitList[3].mIsFinished = true;
        stored.mLevelUnitList[3].mUnitGetScore = 90;
        using PlayHost play = Play(2, stored);

        PassWith(play, score);

        UILayoutYamlCfg cfg = Stored(play);
        Assert.Equal(best, cfg.mLevelUnitList[2].mUnitGetScore);
        // The next level was already open with 90 points; opening it again must not reset that
        // score.
        Assert.Equal((true, 90), (cfg.mLevelUnitList[3].mIsFinished, cfg.mLevelUnitList[3].mUnitGetScore));
        Assert.Equal(3, cfg.mPassedLevel);
    }

    [Fact]
    public void Passing_the_last_level_marks_it_and_opens_nothing_further()
    {
        using PlayHost play = Play(59);

        PassWith(play, 400f);

        UILayoutYamlCfg cfg = Stored(play);
        Assert.Equal(60, cfg.mLevelUnitList.Count);
        Assert.Equal((true, 400), (cfg.mLevelUnitList[59].mIsFinished, cfg.mLevelUnitList[59].mUnitGetScore));
        // There is no index 60 to open, so the value stays 0, where a pass of level index 2 gives
        // 3.
        Assert.Equal(0, cfg.mPassedLevel);
        // Index 0 appears because a freshly built file has the first level open.
        Assert.Equal([0, 59], Enumerable.Range(0, 60).Where(i => cfg.mLevelUnitList[i].mIsFinished));
    }
}
