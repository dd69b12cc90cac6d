using System.Globalization;
using System.Numerics;
using FruitRails.Bench.Play;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part firing": the busiest frame with the player at work: level 50 of the shipped level file (else the synthetic
/// busiest shape) with its rails full, and a tap every 0.2 s at the nearest fruit that scores, through the exact-aim
/// gun, so that bullets fly, fruits break into fragments, score and chain pop-ups rise and chains grow. Bullets
/// without end, no clock and no bombs on the rails keep the level playing. The same goals as the play part.
/// </summary>
public static class FiringFrames
{
    private const int ShippedLevelIndex = 49;
    private const int TapEvery = 12;
    private static readonly Vector2 s_gun = new(0f, -4.3f);

    public static void Run()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", ConstDef.CFG_LEVEL_PATH_1);
        string root = Path.Combine(Path.GetTempPath(), "fruitrails-suite-firing-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            (ConfigOperator.LevelInfoDesList levels, int index, string shape) = File.Exists(shipped)
                ? (ConfigOperator.ReadLevelFile(shipped), ShippedLevelIndex, "shipped level 50")
                : (BusiestLevelBench.Busiest(), 0, "synthetic busiest shape");
            ConfigOperator.LevelInfoDes level = levels.mLevelInfoList[index];
            level.setStateAndGoal(true, int.MaxValue, -1, ConstDef.BULLET_INIFINITE, 0);
            level.mGunInfo = new ConfigOperator.GunInfo
            {
                mPositionInfo = string.Create(CultureInfo.InvariantCulture, $"{s_gun.X}_{s_gun.Y}"),
                mMotionType = ConfigOperator.EGunMotionType.EExactlyShot,
            };
            // a bullet that misses its fruit may meet a bomb behind it, which would end the run: the rails carry none
            foreach (ConfigOperator.RailInfo rail in level.mRailInfoList!)
            {
                rail.mWapenDescription = string.Join('_', (rail.mWapenDescription ?? "").Split('_').Where(g => !g.StartsWith("t1s", StringComparison.Ordinal)));
            }
            ConfigOperator.WriteLevelFile(Path.Combine(root, ConstDef.CFG_LEVEL_PATH_1), levels);
            Measure(shape, root, index);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Measure(string shape, string assets, int index)
    {
        using HeadlessHost host = PlayFrames.Start(assets, index);
        MainController game = host.Require("GameController").GetComponent<MainController>()!;
        int fruits = PlayFrames.Fill(host, game);
        int taps = 0;
        int longestChain = 0;
        float scoreAtStart = 0f;
        void Player(int frame)
        {
            longestChain = Math.Max(longestChain, game.mContinueHits);
            if (frame == 0)
            {
                scoreAtStart = game.mGotScore;
                taps = 0;
                longestChain = 0;
            }
            int phase = ((frame % TapEvery) + TapEvery) % TapEvery;
            if (phase == 1)
            {
                host.Release(host.Runtime.Pointer.Position);
            }
            else if (phase == 0 && Target(game) is { } target)
            {
                host.Press(host.Runtime.Camera.WorldToScreen(target));
                taps++;
            }
        }
        PlayFrames.FrameStats stats = PlayFrames.Measure(host, PlayFrames.Frames, game, Player);
        bool stillPlaying = game.mGameState == MainController.EPlayState.EPlaying;
        float scored = game.mGotScore - scoreAtStart;
        Console.WriteLine($"firing: {shape}: {stats}; {taps} taps, {scored} points, longest chain {longestChain}; still playing: {stillPlaying}");
        if (stats.AllocatingFrames > 0)
        {
            Console.WriteLine($"firing: {shape}: allocating frames (first 20 of {stats.AllocatingFrames}): {string.Join(", ", stats.FirstAllocations)}");
        }

        string metric = string.Create(CultureInfo.InvariantCulture,
            $"headless frame, busiest play: {shape} ({fruits} fruits) with the gun firing every 0.2 s ({taps} shots, {scored:N0} points, chains up to {longestChain}), {PlayFrames.Frames} frames");
        new SuiteRow(metric + ": p99 frame time", "≤ 2 ms",
            PlayFrames.Ms(stats.P99) + $" (p50 {PlayFrames.Ms(stats.P50)}, max {PlayFrames.Ms(stats.Max)})",
            stillPlaying ? "the level still playing at the end" : "the level ended during the run", stats.P99 <= 2.0 && stillPlaying && scored > 0).Emit();
        new SuiteRow(metric + ": allocated per frame", "0 B",
            string.Create(CultureInfo.InvariantCulture, $"{stats.Bytes / (double)PlayFrames.Frames:0.###} B ({stats.AllocatingFrames} frames allocate, {stats.Bytes:N0} B in all)"),
            "", stats.Bytes == 0).Emit();
        new SuiteRow(metric + ": gen-0 collections", "0", stats.Gen0.ToString(CultureInfo.InvariantCulture), "", stats.Gen0 == 0).Emit();
    }

    /// <summary>The scoring rail fruit nearest to the gun, in the field below the HUD; null when there is none.</summary>
    private static Vector2? Target(MainController game)
    {
        Vector2? best = null;
        float nearest = float.MaxValue;
        foreach (PathObj path in game.mPathObjList)
        {
            foreach (GameObject fruit in path.mAllObsList)
            {
                if (fruit.IsDestroyed || !fruit.ActiveInHierarchy
                    || fruit.GetComponent<ObstacleFruit>() is not { mIsCollisionDetected: false, mCategoryId: (>= 1 and <= 6) or 10 })
                {
                    continue;
                }
                var at = new Vector2(fruit.Transform.Position.X, fruit.Transform.Position.Y);
                float d = Vector2.DistanceSquared(at, s_gun);
                if (at.Y < 4f && d < nearest)
                {
                    nearest = d;
                    best = at;
                }
            }
        }
        return best;
    }
}
