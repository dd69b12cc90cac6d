/*
 * Plays a single seeded bot session and writes a timed log of it. Run loops until the session
 * stops or reaches the time limit, asking the bot for a press on each pass, and then lets Watch
 * compare the scene with what it saw before. The fruits, bullets and stopped collections belong to
 * Run and carry that memory from one Watch call to the next. After the loop come the tally of held
 * frames, the result and the logged errors.
 */
using System.Globalization;
using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Catalogue.Bot;

/// <summary>
/// Plays one level with the bot and writes what happened, for a designer tuning a level: each press and what it
/// aimed at, each fruit that went, each change of the chain and the score, why the bot held its fire, how it ended.
/// </summary>
public static class BotTrace
{
    public static void Run(int level, int seed, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Levels count from 1 here and from 0 in the session, so level 7 opens index 6.
        using var session = new LevelSession(level - 1, Path.GetDirectoryName(RepoPaths.PresetLevelFile), aimAssist: false);
        // The same seed formula as in BotReport, so a row's level and seed give the same shooter
        // here: level 7 with seed 3 gives 100.
        var bot = new LevelBot((seed * 31) + level);
        output.WriteLine(Line(session, $"level {level} plays from frame {session.Runtime.Time.FrameCount}"));
        var held = new Dictionary<string, int>(StringComparer.Ordinal);
        var fruits = new Dictionary<GameObject, (int Category, Vector2 At)>();
        var bullets = new Dictionary<GameObject, Vector2>();
        var stopped = new HashSet<GameObject>();
        (int chain, int score, float misses) last = (0, 0, 0f);
        while (!session.Stopped && session.Elapsed < LevelPlayer.MaxSeconds)
        {
            if (bot.Decide(session) is { } press)
            {
                // Written before the tap, so the bullet count is the one the bot decided on.
                output.WriteLine(Line(session, $"press at ({press.X:0.00}, {press.Y:0.00}), bullets {session.Controller.mBulletLeft}: {bot.LastShot}"));
                session.Tap(press);
            }
            else
            {
                // Only the first word of the reason is the key, so reasons that differ in later
                // details share one count.
                string reason = bot.Reason.Split(' ')[0];
                held[reason] = held.GetValueOrDefault(reason) + 1;
                session.Step();
            }
            // Runs before the counters are compared, so a fruit's departure is logged above the
            // chain and score change seen in the same pass.
            Watch(session, output, fruits, bullets, stopped);
            var now = (session.Controller.mContinueHits, (int)session.Controller.mGotScore, session.Controller.mFailCount);
            // Any change in the fail count gives one line, however large the step.
            if (now.Item3 != last.misses)
            {
                output.WriteLine(Line(session, "  a bullet left the field: a miss"));
            }
            if (now.Item1 != last.chain || now.Item2 != last.score)
            {
                output.WriteLine(Line(session, $"  chain {now.Item1}, score {now.Item2}"));
            }
            last = now;
        }
        output.WriteLine("frames held: " + string.Join(", ", held.OrderByDescending(h => h.Value).Select(h => $"{h.Key} {h.Value}")));
        // The loop can end before the pass or fail display is up, so the session is given a
        // bounded wait before the result is read.
        session.Host.Until(() => session.PassShown || session.FailShown, 120);
        output.WriteLine(Line(session, $"end: {(session.PassShown ? "passed" : "failed")}, score {(int)session.Controller.mGotScore}, "
            + $"bullets {session.Controller.mBulletLeft}"));
        // Distinct comes before Take, so a repeated error uses up only one of the twenty lines.
        foreach (string line in session.Host.Log.Captured.Where(l => l.StartsWith("Error", StringComparison.Ordinal)).Distinct().Take(20))
        {
            output.WriteLine(line);
        }
    }

    /// <summary>Reports the fruits that went and the bullets that ended since the last frame.</summary>
    private static void Watch(LevelSession session, TextWriter output, Dictionary<GameObject, (int Category, Vector2 At)> fruits,
        Dictionary<GameObject, Vector2> bullets, HashSet<GameObject> stopped)
    {
        // Departures are handled before the scan below and use the stored position, which is where
        // the object was last seen active. ToList takes a snapshot, so entries can be removed
        // inside the loop.
        foreach ((GameObject go, (int category, Vector2 at)) in fruits.Where(f => f.Key.IsDestroyed || !f.Key.ActiveInHierarchy).ToList())
        {
            output.WriteLine(Line(session, $"  {go.Name} (category {category}) went at ({at.X:0.00}, {at.Y:0.00})"));
            fruits.Remove(go);
        }
        foreach ((GameObject go, Vector2 at) in bullets.Where(b => b.Key.IsDestroyed || !b.Key.ActiveInHierarchy).ToList())
        {
            output.WriteLine(Line(session, $"  a bullet ended at ({at.X:0.00}, {at.Y:0.00})"));
            bullets.Remove(go);
        }
        foreach (GameObject go in session.Runtime.AllObjects())
        {
            if (!go.ActiveInHierarchy)
            {
                continue;
            }
            var at = new Vector2(go.Transform.Position.X, go.Transform.Position.Y);
            if (go.GetComponent<ObstacleFruit>() is { } fruit)
            {
                fruits[go] = (fruit.mCategoryId, at);
            }
            else if (go.Tag == ConstDef.TAG_CLONE_BULLET)
            {
                // A bullet must have been seen in an earlier call, so one that has just appeared
                // is not reported as stopped. The limit is on squared speed: 0.01 means slower
                // than 0.1 units per second. stopped.Add stands last because it both records and
                // tests, giving each bullet at most one such line.
                if (bullets.ContainsKey(go) && go.GetComponent<Rigidbody2D>() is { } body && body.Velocity.LengthSquared() < 0.01f && stopped.Add(go))
                {
                    output.WriteLine(Line(session, $"  a bullet stopped at ({at.X:0.00}, {at.Y:0.00})"));
                }
                bullets[go] = at;
            }
        }
    }

    private static string Line(LevelSession session, string text) =>
        string.Create(CultureInfo.InvariantCulture, $"{session.Elapsed,7:0.00}s {text}");
}
