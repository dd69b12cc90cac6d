/*
 * Plays endless runs in a headless host and checks their rules: the same seed gives the same
 * checksums, a met quota starts a faster wave, a bomb only halts the rails, and an overflowing pit
 * ends the run with its result page. Each test builds its own EndlessHost, steps it by frames and
 * reads the state of its run and controller. The overflow test gets its seeds from a search over
 * first waves, so that every source level is played once.
 */
using FruitRails.Engine.Scenes;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Endless;
using FruitRails.Game.Play;
using Xunit;

namespace FruitRails.Game.Tests.Endless;

public sealed class EndlessRunTests
{
    [Fact]
    public void The_same_seed_plays_the_same_run_and_another_seed_another()
    {
        (ulong Seed, IReadOnlyList<ulong> Checksums, long Score, int Wave) Play(ulong seed)
        {
            // Each play has a host of its own, so nothing carries over from one to the next. The
            // checksums are copied into a new list before the host is disposed.
            using var run = new EndlessHost(seed);
            run.ShootFor(3600, every: 9);
            return (run.Run.Seed, [.. run.Controller.Checksums], run.Controller.getGotScore(), run.Run.WaveNumber);
        }

        var first = Play(777);
        var again = Play(777);
        var other = Play(778);

        Assert.Equal(777UL, first.Seed);
        // Guards the comparisons below: two nearly empty lists would be equal without proving
        // anything.
        Assert.True(first.Checksums.Count >= 30, $"only {first.Checksums.Count} checksums");
        Assert.Equal(first.Checksums, again.Checksums);
        Assert.Equal((first.Score, first.Wave), (again.Score, again.Wave));
        Assert.NotEqual(first.Checksums, other.Checksums);
    }

    [Fact]
    public void A_wave_ends_at_its_quota_and_the_next_one_plays_faster_with_the_score_kept()
    {
        using var run = new EndlessHost(5);
        Assert.Equal(ConstDef.BULLET_INIFINITE, run.Controller.mBulletLeft);
        Assert.True(run.Host.Find("limitless")?.ActiveSelf ?? false, "the HUD shows no unlimited sign");
        float firstSpeed = run.Controller.mPathObjList[0].mCfgSpeed;

        int frames = 0;
        // The run advances in blocks of 60 frames until wave 2, the end of the run or the frame
        // limit. The limit is tested before each block, so the last one may start at 19,980 and
        // finish at 20,040.
        while (run.Run.WaveNumber < 2 && !run.Run.Over && frames < 20000)
        {
            run.ShootFor(60, every: 6);
            frames += 60;
        }

        Assert.Equal(2, run.Run.WaveNumber);
        Assert.False(run.Run.Over);
        Assert.True(run.Controller.getGotScore() > 0);
        Assert.True(run.Controller.mPathObjList[0].mCfgSpeed > firstSpeed);
        Assert.Equal(MainController.EPlayState.EPlaying, run.Controller.mGameState);
        // A listener of another kind, or a HUD without its level text, yields an empty string, so
        // the assertion fails with a readable difference instead of an exception.
        string level = run.Controller.mUIInfoListener is FruitRails.Game.Hud.CanvasUtility hud ? hud.mLevelUI?.Value ?? "" : "";
        Assert.Equal(ConstDef._VERSION_MAINLAND_ ? "第2波" : "Wave 2", level);
    }

    [Fact]
    public void A_bomb_breaks_the_chain_and_halts_the_rails_for_a_while_but_the_run_and_its_gun_go_on()
    {
        using var run = new EndlessHost(5);
        Assert.True(run.Host.Until(() => run.Controller.mPathObjList.Any(p => p.mAllObsList.Count > 0), 1200), "no fruit came");
        GameObject fruit = run.Controller.mPathObjList.First(p => p.mAllObsList.Count > 0).mAllObsList[0];
        // Category 7 is the bomb, so an ordinary fruit is turned into one rather than waiting for
        // a wave that brings it.
        fruit.GetComponent<ObstacleFruit>()!.mCategoryId = 7;
        // Starts the chain at 3 so that its fall to 0 can be seen; from 0 the check below would
        // prove nothing.
        run.Controller.mContinueHits = 3;

        run.Controller.OnObstacleCollinsion(fruit, null);
        run.Host.StepSeconds(1f);
        // One second after the hit the rail must stand still; after six more it must be back at
        // its configured speed.
        Assert.Equal(0f, run.Controller.mPathObjList[0].mCurSpeed);
        run.Host.StepSeconds(6f);

        Assert.False(run.Run.Over);
        Assert.Equal(MainController.EPlayState.EPlaying, run.Controller.mGameState);
        Assert.NotNull(run.Host.Find(ConstDef.NAME_GB_GUN));
        Assert.Equal(0, run.Controller.mContinueHits);
        Assert.Equal(run.Controller.mPathObjList[0].mCfgSpeed, run.Controller.mPathObjList[0].mCurSpeed);
    }

    /// <summary>For each late level the chains come from, the first seed whose first wave lays one of its chains.</summary>
    public static TheoryData<int, ulong> FirstWaveOfEachSource()
    {
        var data = new TheoryData<int, ulong>();
        foreach (int level in EndlessChains.SourceLevels)
        {
            ulong seed = 1;
            // Tries seeds upward from 1 until a first wave holds a chain of this level. There is
            // no upper limit, so each source level must be able to appear in wave 1.
            while (new EndlessWaves(EndlessChains.From(EndlessWaveTests.ShippedLevels()), seed).Wave(1).Chains.All(c => c.SourceLevel != level))
            {
                seed++;
            }
            data.Add(level, seed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FirstWaveOfEachSource))]
    public void An_overflowing_pit_ends_the_run_with_its_result_page(int sourceLevel, ulong seed)
    {
        using var run = new EndlessHost(seed);
        // Confirms that the host lays the same first wave for this seed as the search above found.
        Assert.Contains(run.Run.Wave!.Chains, c => c.SourceLevel == sourceLevel);
        // The cast further down holds only if this service is the in-memory kind, whether it was
        // registered by the host or is created here.
        var records = run.Runtime.Service<IEndlessRecords>(() => new MemoryEndlessRecords());

        // No shot is fired in this test, so the fruits run on into the pit and the wave number
        // stays at 1.
        Assert.True(run.Host.Until(() => run.Run.Over, 60 * 600), "nothing overflowed in ten minutes");
        // Gives the result page 90 frames after the end of the run to appear.
        run.Host.Step(90);

        Assert.Equal(1, run.Run.WaveNumber);
        EndlessResultPage page = run.Runtime.AllComponents.OfType<EndlessResultPage>().Single();
        Assert.True(page.GameObject.ActiveSelf);
        Assert.Equal(1, page.Result!.Wave);
        Assert.Equal(seed, page.Result.Seed);
        Assert.Single(((MemoryEndlessRecords)records).Results);
        Assert.Equal(ConstDef._VERSION_MAINLAND_ ? "到达第1波" : "Wave reached 1", page.mWave!.Value);
    }

    [Fact]
    public void Two_profiles_play_the_same_daily_run_on_one_day()
    {
        var day = new DateOnly(2026, 12, 25);
        (ulong Seed, IReadOnlyList<string> Rails) Daily(string user)
        {
            // The seed 999 is passed on purpose: with a daily date it must give way to the date's
            // seed. The user id is set in the prepare step and is the only thing that differs
            // between the two runs.
            using var run = new EndlessHost(seed: 999, daily: day, prepare: r => r.Preferences.SetString(ConstDef.CFG_LOGIN_USER_ID, user));
            run.ShootFor(600, every: 10);
            return (run.Run.Seed, [.. run.Controller.mPathObjList.Select(p => p.mRailInfo.mName!)]);
        }

        var a = Daily("YK:_alice");
        var b = Daily("YK:_bob");

        Assert.Equal(DailySeed.Of(day), a.Seed);
        Assert.Equal(a.Seed, b.Seed);
        Assert.Equal(a.Rails, b.Rails);
    }
}
