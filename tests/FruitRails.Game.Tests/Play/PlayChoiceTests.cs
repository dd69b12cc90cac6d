/*
 * Exercises what follows a finished level: replaying it, moving on, leaving for the level grid,
 * and the caption that states a goal. Where a result is needed, a test empties the bullets and
 * calls canShotOrNot, which judges the score against the goal. The choice itself is sent as text
 * to the "GameController" object, so renaming a target method breaks these tests at run time and
 * not at compile time. After a failure ClosePanels comes first, because the result page may have
 * stopped game time.
 */
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Play;

/// <summary>The player's choices after a result, reached as the host reaches them: by object and method name.</summary>
public class PlayChoiceTests
{
    /// <summary>
    /// Levels share a goal of 100 and five bullets, and the assertions below rely on both numbers.
    /// The weapon "t7s0" goes to index 0 alone. The host is returned already playing, so callers
    /// may act at once.
    /// </summary>
    private static PlayHost TwoLevels(int levelCount = 2, int start = 0)
    {
        var levels = new List<LevelInfoDes>();
        for (int i = 0; i < levelCount; i++)
        {
            LevelInfoDes level = PlayHost.LineLevel(i, goalScore: 100, bullets: 5);
            PlayHost.LineRail(level, 2f, ctrlCount: 1, weapon: i == 0 ? "t7s0" : "", fragmentLength: 2);
            levels.Add(level);
        }
        return new PlayHost(LevelFixtures.List([.. levels]), start).Playing();
    }

    /// <summary>
    /// Needs a score still below the goal: with no bullets left canShotOrNot then ends the attempt,
    /// and the state changes within the call, without a step.
    /// </summary>
    private static void Fail(PlayHost play)
    {
        play.Controller.mBulletLeft = 0;
        play.Controller.canShotOrNot();
        Assert.Equal(MainController.EPlayState.EStop, play.Controller.mGameState);
    }

    [Fact]
    public void replayLevel_by_name_clears_the_failed_attempt_and_starts_the_level_afresh()
    {
        using PlayHost play = TwoLevels();
        MainController game = play.Controller;
        Assert.True(play.Host.Until(() => play.Fruits(0).Count >= 3, 300));
        play.Hit(play.Fruits(0)[^1]);
        game.setSuccCount(3);
        game.setFailCount(2);
        Fail(play);
        // Copied into a new list before the replay, since the controller's own lists are refilled
        // for the new attempt and would no longer name the old objects.
        List<GameObject> old = [.. play.Rail(0).mAllObsList, .. play.Rail(0).JellyShells, .. game.mSplineList.Select(s => s.GameObject)];

        play.ClosePanels();
        Assert.True(play.Runtime.SendMessage("GameController", "replayLevel"));
        play.Step();

        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.Equal(0f, game.getSuccCount());
        Assert.Equal(0f, game.getFailCount());
        play.Playing();
        Assert.Equal(0, game.mCurrentLevelIndex);
        Assert.Equal(0f, game.mGotScore);
        Assert.Equal(0, game.mContinueHits);
        Assert.Equal(5, game.mBulletLeft);
        Assert.Single(game.mSplineList);
        // no shell of the failed attempt rides into the new one
        Assert.DoesNotContain(play.Runtime.AllObjects(), o => o.Tag == ConstDef.TAG_JELLY && o.ActiveInHierarchy && !play.Rail(0).JellyShells.Contains(o));
    }

    [Fact]
    public void gotoNextLevel_by_name_moves_on_and_remembers_the_level()
    {
        using PlayHost play = TwoLevels();
        MainController game = play.Controller;
        Fail(play);

        play.ClosePanels();
        Assert.True(play.Runtime.SendMessage("GameController", "gotoNextLevel"));
        play.Playing();

        Assert.Equal(1, game.mCurrentLevelIndex);
        // The default of -1 tells a missing preference from a stored level index.
        Assert.Equal(1, play.Runtime.Preferences.GetInt(ConstDef.CFG_CURRENT_LEVEL, -1));
        // Holds because LineLevel's default goal equals the 100 that TwoLevels sets; change one
        // and the other must follow.
        Assert.Equal(PlayHost.LineLevel(1).mGoalScore, game.getGoalScore());
        Assert.Single(game.mPathObjList);
    }

    [Fact]
    public void returnToSelectLevelUI_by_name_loads_the_level_grid_of_the_edition()
    {
        using PlayHost play = TwoLevels();

        Assert.True(play.Runtime.SendMessage("GameController", "returnToSelectLevelUI"));
        play.Step();

        Assert.Equal(ConstDef.SCENE_SELECT_LEVEL_EN, play.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Thirteen levels have indices 0 to 12, so starting at 12 leaves no next level. A score of 150
    /// against the goal of 100 turns the empty magazine into a pass, and gotoNextLevel then loads
    /// the grid while the stored level stays 12.
    /// </summary>
    [Fact]
    public void After_the_last_level_the_way_on_leads_to_the_grid_on_the_last_page()
    {
        using PlayHost play = TwoLevels(levelCount: 13, start: 12);
        MainController game = play.Controller;
        game.mGotScore = 150f;
        game.mBulletLeft = 0;
        game.canShotOrNot();
        Assert.True(play.Runtime.FindIncludingInactive(ConstDef.UI_PASS_PAGE)!.ActiveSelf);
        Assert.True(play.Records.isFinished(12));
        Assert.False(play.Records.isFinished(13));

        play.Runtime.SendMessage("GameController", "gotoNextLevel");
        play.Step();

        Assert.Equal(ConstDef.SCENE_SELECT_LEVEL_EN, play.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(12, play.Runtime.Preferences.GetInt(ConstDef.CFG_CURRENT_LEVEL, -1));
        Assert.Equal(1, play.Runtime.Preferences.GetInt(ConstDef.CFG_CURRENT_LEVEL_PART, -1));
        Assert.Empty(play.PlayErrors());
    }

    [Fact]
    public void The_goal_caption_names_the_score_from_fifty_and_the_chain_below()
    {
        LevelInfoDes score = PlayHost.LineLevel(0, goalScore: 200);
        LevelInfoDes hits = PlayHost.LineLevel(1, goalScore: -1, goalHits: 8);
        LevelInfoDes low = PlayHost.LineLevel(2, goalScore: 49, goalHits: 3);
        using var play = new PlayHost(LevelFixtures.List(score, hits, low));
        MainController game = play.Playing().Controller;

        var captions = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Moving the index is enough, as getGoalString looks the goal up by it and no level is
            // reloaded. Goal 200 gives the score text; -1 and 49 are both below fifty, so the hit
            // counts 8 and 3 are shown.
            game.mCurrentLevelIndex = i;
            captions.Add(game.getGoalString());
        }

        Assert.Equal(["Get 200 Score", "8 Continuous Hits", "3 Continuous Hits"], captions);
    }
}
