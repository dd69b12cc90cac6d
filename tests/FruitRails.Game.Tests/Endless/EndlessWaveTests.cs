/*
 * Checks what the wave generator lays, without playing it: rails and decorations stay inside the
 * field, chains of different slots keep apart, later waves get harder, and a daily seed follows
 * from its date. The chains are read once from the shipped level file and shared through a lazy
 * field, while each test makes its own EndlessWaves from a seed. Positions are recomputed here
 * from the rail templates and each rail's scale, rotation and position. ShippedLevels also serves
 * the other endless tests.
 */
using System.Numerics;
using FruitRails.Game.Assets.LevelEditing;
using FruitRails.Game.Config;
using FruitRails.Game.Endless;
using Xunit;

namespace FruitRails.Game.Tests.Endless;

public sealed class EndlessWaveTests
{
    /// <summary>
    /// The field in world units, centred on zero. With the margin, a rail point may lie at x from
    /// -11.29 to 11.29 and y from -5.0 to 4.4, and no closer than 1.5 to the gun.
    /// </summary>
    private const float HalfWidth = 11.69f;
    private const float HalfHeight = 5.4f;
    private const float Margin = 0.4f;
    private const float HudBottom = 4.4f;
    private const float GunClearance = 1.5f;

    /// <summary>
    /// Loaded on first use and then kept, since xUnit creates a new instance of the class for each
    /// test case.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<EndlessChain>> s_chains = new(() =>
        EndlessChains.From(ShippedLevels()));

    /// <summary>The shipped level file, read into a data folder of its own.</summary>
    internal static ConfigOperator.LevelInfoDesList ShippedLevels()
    {
        // A fresh data folder keeps saved data on the machine out of the result. It is removed
        // even when loading throws, so the returned list must not need the folder any more.
        string data = Directory.CreateTempSubdirectory("fruitrails-endless-").FullName;
        try
        {
            return new ConfigOperator(new Engine.Storage.AppFolders(data, ShippedAssets)).loadYaml();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string ShippedAssets => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    [Fact]
    public void Every_wave_of_a_thousand_seeds_lays_its_rails_inside_the_field_clear_of_hud_and_gun()
    {
        // Rails name their shape by template; a name missing here would throw at the lookup below
        // and fail the test.
        var templates = RailTemplates.All.ToDictionary(t => t.Name, RailTemplates.PointsOf, StringComparer.Ordinal);
        var gun = new Vector2(EndlessWaves.GunX, EndlessWaves.GunY);
        var faults = new List<string>();
        for (ulong seed = 1; seed <= 1000; seed++)
        {
            // Multiplying by 7919 spreads the seeds from 7,919 up to 7,919,000. One generator
            // gives all twelve waves of a seed, which makes 12,000 waves in all.
            var waves = new EndlessWaves(s_chains.Value, seed * 7919);
            for (int n = 1; n <= 12; n++)
            {
                EndlessWave wave = waves.Wave(n);
                Assert.InRange(wave.Chains.Count, 1, 3);
                // Equal counts mean that no slot is used twice within a wave.
                Assert.Equal(wave.Chains.Count, wave.Chains.Select(c => c.Slot).Distinct().Count());
                var boxes = new List<(float MinX, float MaxX)>();
                foreach (ConfigOperator.RailInfo rail in wave.Level.mRailInfoList!)
                {
                    Vector3 at = AlgorithmUtility.getVector3Value(rail.mPosition);
                    Quaternion turn = AlgorithmUtility.getQuaternion(rail.mRotation);
                    Vector3 scale = AlgorithmUtility.getVector3Value(rail.mScale);
                    foreach (Vector2 local in templates[rail.mRailSrcName!])
                    {
                        // The order matters: scale, then turn, then move. A local point (1, 0)
                        // with scale 2, a quarter turn to the left and position (3, 0) ends at (3,
                        // 2).
                        Vector3 w = new Vector3(at.X, at.Y, 0f) + Vector3.Transform(new Vector3(local.X * scale.X, local.Y * scale.Y, 0f), turn);
                        var p = new Vector2(w.X, w.Y);
                        // Faults are collected instead of asserted at once, so that one run shows
                        // several bad seeds and not just the first.
                        if (MathF.Abs(p.X) > HalfWidth - Margin || p.Y < -HalfHeight + Margin || p.Y > HudBottom || Vector2.Distance(p, gun) < GunClearance)
                        {
                            faults.Add($"seed {seed} wave {n}: rail {rail.mName} passes {p}");
                        }
                    }
                }
                foreach (ConfigOperator.MaskDecorationInfo d in wave.Level.mMaskDecorationList!)
                {
                    Vector3 at = AlgorithmUtility.getVector3Value(d.mPosition);
                    var p = new Vector2(at.X, at.Y);
                    // A decoration is judged by its position alone, without its size, and may
                    // stand within the margin that rails must keep.
                    if (MathF.Abs(p.X) > HalfWidth || p.Y < -HalfHeight || p.Y > HudBottom || Vector2.Distance(p, gun) < GunClearance)
                    {
                        faults.Add($"seed {seed} wave {n}: {d.mName} stands at {p}");
                    }
                }
                // every chain ends in a derailing rail whose fail flag and pit the wave lays
                foreach (EndlessChain chain in wave.Chains)
                {
                    Assert.Equal(ConfigOperator.ERailEndType.EDerail, chain.End.mEndType);
                    Assert.Contains(wave.Level.mMaskDecorationList, d => d.mName == chain.End.mFailFlagName);
                    Assert.Contains(chain.Decorations, d => d.mName!.StartsWith("gate_end_", StringComparison.Ordinal));
                    Assert.Contains(chain.Decorations, d => d.mName!.StartsWith("side_block_", StringComparison.Ordinal));
                }
            }
        }
        // Limits the failure message to the first 20 faults; with none at all the list is still
        // empty.
        Assert.Empty(faults.Take(20));
    }

    [Fact]
    public void Chains_of_different_slots_never_share_ground()
    {
        var templates = RailTemplates.All.ToDictionary(t => t.Name, RailTemplates.PointsOf, StringComparer.Ordinal);
        (float Min, float Max) Span(EndlessChain c)
        {
            // The span runs from the leftmost to the rightmost x among the chain's rail points and
            // the positions of its decorations.
            var xs = c.Rails.SelectMany(r =>
            {
                Vector3 at = AlgorithmUtility.getVector3Value(r.mPosition);
                Quaternion turn = AlgorithmUtility.getQuaternion(r.mRotation);
                Vector3 scale = AlgorithmUtility.getVector3Value(r.mScale);
                return templates[r.mRailSrcName!].Select(l => at.X + Vector3.Transform(new Vector3(l.X * scale.X, l.Y * scale.Y, 0f), turn).X);
            }).Concat(c.Decorations.Select(d => AlgorithmUtility.getVector3Value(d.mPosition).X)).ToList();
            return (xs.Min(), xs.Max());
        }
        foreach (EndlessChain a in s_chains.Value)
        {
            // Compares each pair of different slots once. Chains of the same slot are left out, as
            // they may overlap: a wave never takes two of them.
            foreach (EndlessChain b in s_chains.Value.Where(b => b.Slot > a.Slot))
            {
                (float aMin, float aMax) = Span(a);
                (float bMin, float bMax) = Span(b);
                // Demands a gap of more than 0.5 on one side or the other. Spans [-8, -3] and [-2,
                // 2] pass, because -2.5 is less than -2; a second span starting at -2.6 would
                // fail.
                Assert.True(aMax + 0.5f < bMin || bMax + 0.5f < aMin, $"level {a.SourceLevel} slot {a.Slot} [{aMin}, {aMax}] meets level {b.SourceLevel} slot {b.Slot} [{bMin}, {bMax}]");
            }
        }
    }

    [Fact]
    public void Later_waves_run_faster_produce_closer_and_add_the_specials_one_by_one()
    {
        var waves = new EndlessWaves(s_chains.Value, 42);
        // The order in which specials join: wave n carries the first n - 1 of them. Wave 1 has
        // none, wave 4 has 6, 1 and 2, and from wave 9 on all eight are there.
        int[] expectedKinds = [6, 1, 2, 3, 4, 5, 7, 8];
        for (int n = 1; n <= 10; n++)
        {
            EndlessWave wave = waves.Wave(n);
            ConfigOperator.RailInfo producer = wave.Level.mRailInfoList!.First(r => r.mProduceType == ConfigOperator.ERailProduceType.EProduce);
            // Zeros are fruits without a special and are dropped. Both sides are sorted, so only
            // which kinds occur counts, and a kind occurring twice would fail.
            int[] kinds = [.. AlgorithmUtility.parseWapenDescription(producer.mWapenDescription, producer.mFragmentLength).Where(k => k != 0).Order()];
            Assert.Equal(expectedKinds.Take(Math.Min(n - 1, 8)).Order(), kinds);
            Assert.Equal(ConstDef.BULLET_INIFINITE, wave.Level.mTotalBulletCount);
            if (n > 1)
            {
                // Asks for an earlier wave again, so a wave must depend on its number and not on
                // how often or in what order waves are requested.
                EndlessWave before = waves.Wave(n - 1);
                Assert.True(wave.Level.mRailInfoList!.All(r => r.mRailSpeed > before.Level.mRailInfoList![0].mRailSpeed), $"wave {n} is not faster");
                // Neighbouring waves may share the same count, hence no strict comparison here;
                // the check after the loop demands a real drop between waves 1 and 9.
                Assert.True(producer.mCtrlCount <= before.Level.mRailInfoList!.First(r => r.mProduceType == ConfigOperator.ERailProduceType.EProduce).mCtrlCount);
                Assert.True(wave.Quota > before.Quota);
            }
        }
        Assert.True(waves.Wave(9).Level.mRailInfoList![0].mCtrlCount < waves.Wave(1).Level.mRailInfoList![0].mCtrlCount);
    }

    [Theory]
    [InlineData("2026-12-25", "2026-12-26")]
    [InlineData("2027-01-01", "2026-12-31")]
    public void The_daily_seed_comes_from_the_date_alone(string day, string otherDay)
    {
        DateOnly date = DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture);
        // The date is parsed a second time, so equal seeds come from equal dates and not from one
        // shared value.
        Assert.Equal(DailySeed.Of(date), DailySeed.Of(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.NotEqual(DailySeed.Of(date), DailySeed.Of(DateOnly.Parse(otherDay, System.Globalization.CultureInfo.InvariantCulture)));
    }
}
