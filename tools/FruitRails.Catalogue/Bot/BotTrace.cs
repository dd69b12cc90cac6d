using System.Globalization;
using System.Numerics;

namespace FruitRails.Catalogue.Bot;

/// <summary>Plays one level with the bot and writes each press, the score and the chain as they change.</summary>
public static class BotTrace
{
    public static void Run(int level, int seed, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var session = new LevelSession(level - 1, Path.GetDirectoryName(RepoPaths.PresetLevelFile));
        var bot = new LevelBot(seed * 31 + level);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} plays from frame {session.Runtime.Time.FrameCount} ({session.StartTime:0.00} s)"));
        var bullets = new Dictionary<FruitRails.Engine.Scenes.GameObject, (Vector2 Last, Vector2 Velocity, float Born)>();
        var reasons = new Dictionary<string, int>();
        var known = new Dictionary<FruitRails.Engine.Scenes.GameObject, (int, Vector2)>();
        float lastFail = 0;
        int lastChain = 0;
        int lastScore = 0;
        while (!session.Stopped && session.Elapsed < LevelPlayer.MaxSeconds)
        {
            if (session.Runtime.Time.FrameCount % 120 == 0 || (Environment.GetEnvironmentVariable("TRACE_ALL") == "1" && session.Elapsed < 6f))
            {
                var predictor = new ShotPredictor(session.Runtime);
                ShotPrediction guess = predictor.Predict(new Dictionary<FruitRails.Engine.Scenes.GameObject, double>());
                int fruits = session.Controller.mPathObjList.Sum(p => p.mAllObsList.Count(f => !f.IsDestroyed));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{session.Elapsed,7:0.00}s   {fruits} fruits; a shot now: {guess.Target?.Name ?? "nothing"} miss {guess.Miss:0.00} blocked {guess.Blocked}"));
            }
            Vector2? press = bot.Decide(session);
            if (press is null && Environment.GetEnvironmentVariable("TRACE_REASONS") == "1")
            {
                reasons[bot.Reason.Split(' ')[0]] = reasons.GetValueOrDefault(bot.Reason.Split(' ')[0]) + 1;
            }
            if (press is null && Environment.GetEnvironmentVariable("TRACE_ALL") == "1" && session.Elapsed < 6f && bot.Reason is not ("no target" or "blocked"))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{session.Elapsed,7:0.00}s   held: {bot.Reason}"));
            }
            if (press is { } p)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{session.Elapsed,7:0.00}s press at ({p.X:0.00}, {p.Y:0.00}) bullets {session.Controller.mBulletLeft} {bot.LastShot}"));
                var screen = session.Runtime.Camera.WorldToScreen(p);
                if (session.Runtime.UI.IsPointerOverUI(screen))
                {
                    output.WriteLine("          over UI: " + string.Join(", ", session.Runtime.UI.RaycastAll(screen).Select(g => g.GameObject.Name)));
                }
                session.Tap(p);
                foreach (var b in session.Runtime.AllObjects().Where(o => o.ActiveInHierarchy && o.Tag == FruitRails.Game.Config.ConstDef.TAG_CLONE_BULLET))
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"          bullet {b.Name} at ({b.Transform.Position.X:0.00}, {b.Transform.Position.Y:0.00})"));
                    foreach (var o in session.Runtime.AllObjects().Where(o => o.ActiveInHierarchy && o.GetComponent<FruitRails.Engine.Physics.Collider2D>() is not null
                        && Vector2.Distance(new Vector2(o.Transform.Position.X, o.Transform.Position.Y), new Vector2(b.Transform.Position.X, b.Transform.Position.Y)) < 2f && o != b))
                    {
                        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"            near {o.Name} layer {o.Layer} at ({o.Transform.Position.X:0.00}, {o.Transform.Position.Y:0.00})"));
                    }
                }
            }
            else
            {
                session.Step();
            }
            var live = session.Runtime.AllObjects().Where(o => o.ActiveInHierarchy && o.Tag == FruitRails.Game.Config.ConstDef.TAG_CLONE_BULLET).ToHashSet();
            foreach (var b in bullets.Keys.Where(b => !live.Contains(b)).ToList())
            {
                (Vector2 last, Vector2 v, float born) = bullets[b];
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{session.Elapsed,7:0.00}s   bullet of {born:0.00}s ended at ({last.X:0.00}, {last.Y:0.00}) v ({v.X:0.0}, {v.Y:0.0})"));
                bullets.Remove(b);
            }
            foreach (var b in live)
            {
                var body = b.GetComponent<FruitRails.Engine.Physics.Rigidbody2D>();
                bullets[b] = (new Vector2(b.Transform.Position.X, b.Transform.Position.Y), body?.Velocity ?? Vector2.Zero,
                    bullets.TryGetValue(b, out var old) ? old.Born : session.Elapsed);
            }
            foreach ((var go, (int cat, Vector2 at)) in known.Where(k => k.Key.IsDestroyed || !k.Key.ActiveInHierarchy).ToList())
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{session.Elapsed,7:0.00}s   gone {go.Name} cat {cat} at ({at.X:0.00}, {at.Y:0.00})"));
                known.Remove(go);
            }
            foreach (var f in session.Runtime.AllObjects().Select(o => o.GetComponent<FruitRails.Game.Play.ObstacleFruit>()).OfType<FruitRails.Game.Play.ObstacleFruit>())
            {
                known[f.GameObject] = (f.mCategoryId, new Vector2(f.Transform.Position.X, f.Transform.Position.Y));
            }
            if (session.Controller.mFailCount != lastFail)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{session.Elapsed,7:0.00}s   miss counted"));
                lastFail = session.Controller.mFailCount;
            }
            int chain = session.Controller.mContinueHits;
            int score = (int)session.Controller.mGotScore;
            if (chain != lastChain || score != lastScore)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{session.Elapsed,7:0.00}s   chain {chain} score {score}"));
                lastChain = chain;
                lastScore = score;
            }
        }
        output.WriteLine(string.Join(", ", reasons.Select(r => $"{r.Key} {r.Value}")));
        session.Step(30);
        output.WriteLine($"pass page {session.PassShown}, fail page {session.FailShown}");
        foreach (var o in session.Runtime.AllObjects().Where(o => o.ActiveInHierarchy && (o.Layer is 13 or 18 or 19 || o.Tag == FruitRails.Game.Config.ConstDef.TAG_CLONE_BULLET)))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  loose {o.Name} layer {o.Layer} at ({o.Transform.Position.X:0.00}, {o.Transform.Position.Y:0.00})"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"end at {session.Elapsed:0.00}s: score {(int)session.Controller.mGotScore}, bullets {session.Controller.mBulletLeft}, state {session.Controller.mGameState}"));
        foreach (string line in session.Host.Log.Captured.Where(l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warn", StringComparison.Ordinal)).Distinct().Take(20))
        {
            output.WriteLine(line);
        }
    }
}
