using System.Globalization;
using System.Numerics;

namespace FruitRails.Catalogue.Bot;

/// <summary>Plays one level with the bot and writes each press, the score and the chain as they change.</summary>
public static class BotTrace
{
    public static void Run(int level, int seed, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var session = new LevelSession(level - 1);
        var bot = new LevelBot(seed * 31 + level);
        int lastChain = 0;
        int lastScore = 0;
        while (!session.Stopped && session.Elapsed < LevelPlayer.MaxSeconds)
        {
            Vector2? press = bot.Decide(session);
            if (press is { } p)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{session.Elapsed,7:0.00}s press at ({p.X:0.00}, {p.Y:0.00}) bullets {session.Controller.mBulletLeft} {bot.LastShot}"));
                session.Tap(p);
            }
            else
            {
                session.Step();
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
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"end at {session.Elapsed:0.00}s: score {(int)session.Controller.mGotScore}, bullets {session.Controller.mBulletLeft}, state {session.Controller.mGameState}"));
        foreach (string line in session.Host.Log.Captured.Where(l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warn", StringComparison.Ordinal)).Distinct().Take(20))
        {
            output.WriteLine(line);
        }
    }
}
