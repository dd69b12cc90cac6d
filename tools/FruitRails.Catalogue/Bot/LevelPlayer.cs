using System.Numerics;
using FruitRails.Game.Config;

namespace FruitRails.Catalogue.Bot;

/// <summary>Plays one level with a shooter to its result, bounded in game time so it always stops.</summary>
public static class LevelPlayer
{
    /// <summary>Game seconds after which an unfinished level counts as failed.</summary>
    public const float MaxSeconds = 300f;

    /// <summary>One press the shooter made: frames since the level began to play and the world point.</summary>
    public readonly record struct Press(int Frame, Vector2 World);

    public static PlayResult Play(LevelSession session, IShooter shooter, List<Press>? presses = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(shooter);
        int bestChain = 0;
        float? goalAt = null;
        int? bulletsAtGoal = null;
        int frame = 0;
        int presses0 = 0;
        string note = "";
        while (!session.Stopped)
        {
            if (session.Elapsed > MaxSeconds)
            {
                note = "stalled";
                break;
            }
            bestChain = Math.Max(bestChain, session.Controller.mContinueHits);
            if (goalAt is null && session.GoalMet)
            {
                goalAt = session.Elapsed;
                bulletsAtGoal = session.Timed ? null : session.Controller.mBulletLeft;
            }
            if (shooter.Decide(session) is { } point)
            {
                presses?.Add(new Press(frame, point));
                presses0++;
                session.Tap(point);
            }
            else
            {
                session.Step();
            }
            frame++;
        }
        bestChain = Math.Max(bestChain, session.Controller.mContinueHits);
        // the result panel shows a moment after the decision
        session.Host.Until(() => session.PassShown || session.FailShown, 120);
        bool passed = session.PassShown;
        int bullets = session.Controller.mBulletLeft;
        return new PlayResult(passed, (int)session.Controller.mGotScore, bestChain, passed ? goalAt ?? session.Elapsed : goalAt,
            session.Timed ? null : bulletsAtGoal ?? bullets, session.Elapsed, presses0, note);
    }

    /// <summary>Plays level <paramref name="levelIndex"/> (0-based) of the shipped file with a fresh session.</summary>
    /// <param name="recorded">Handed the run's replay when the run ended.</param>
    public static PlayResult Play(int levelIndex, IShooter shooter, string? streamingAssets = null, bool? aimAssist = null,
        Action<FruitRails.Game.Replays.Replay>? recorded = null)
    {
        try
        {
            using var session = new LevelSession(levelIndex, streamingAssets, aimAssist: aimAssist);
            PlayResult result = Play(session, shooter);
            if (recorded is not null && FruitRails.Game.Replays.ReplayChannel.Of(session.Runtime).LastRun is { } replay)
            {
                recorded(replay);
            }
            return result;
        }
        catch (InvalidOperationException ex)
        {
            return new PlayResult(false, 0, 0, null, null, 0f, 0, ex.Message);
        }
    }

    /// <summary>
    /// The presses as an input script for the desktop window (docs/input-script.md): a press in world units and its
    /// release a frame later. <paramref name="firstFrame"/> is the window's frame in which the level begins to play.
    /// </summary>
    public static string ToInputScript(IEnumerable<Press> presses, int firstFrame)
    {
        ArgumentNullException.ThrowIfNull(presses);
        var script = new System.Text.StringBuilder();
        foreach (Press p in presses)
        {
            int frame = firstFrame + p.Frame;
            script.Append(System.Globalization.CultureInfo.InvariantCulture, $"frame {frame} press world {p.World.X:0.###} {p.World.Y:0.###}\n");
            script.Append(System.Globalization.CultureInfo.InvariantCulture, $"frame {frame + 1} release world {p.World.X:0.###} {p.World.Y:0.###}\n");
        }
        return script.ToString();
    }

    internal static string Goal(ConfigOperator.LevelInfoDes level) =>
        level.mGoalScore > 0 ? $"score {level.mGoalScore}" : $"{level.mGoalContinuousCount} hits";
}
