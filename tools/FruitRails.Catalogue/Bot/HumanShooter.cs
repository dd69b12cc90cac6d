using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Categories;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Catalogue.Bot;

/// <summary>
/// A player with human timing: it foresees, as the bot predicts, the frame at which the barrel will point at a fruit
/// worth hitting (the barrel's turn and the fruits' travel carried on from what it sees), means to press then, and
/// presses off by a Gaussian error of <see cref="TimingSigma"/>, drawn from its seed. It does not press for bombs,
/// stones, speed-ups or blocked shots, and lets a moment pass between presses.
/// </summary>
public sealed partial class HumanShooter : IShooter
{
    /// <summary>The spread of the press around the meant frame, in seconds.</summary>
    public const float TimingSigma = 0.05f;

    /// <summary>How far ahead the player foresees an alignment.</summary>
    private const int LookaheadFrames = 24;

    /// <summary>Least time between two presses.</summary>
    private const float MinInterval = 0.25f;

    private static readonly float[] Leads = [.. Enumerable.Range(0, LookaheadFrames + 1).Select(k => k / 60f)];

    private readonly Random _random;
    private readonly Dictionary<GameObject, double> _claims = [];
    private ShotPredictor? _predictor;
    private (Vector2 Pivot, float Angle)? _last;
    private long? _pressAt;
    private Vector2 _pressPoint;
    private (GameObject Target, float Seconds)? _planned;
    private float _nextFree;

    public HumanShooter(int seed)
    {
        _random = new Random(seed);
        // players settle in before their first press
        _nextFree = 0.3f + ((float)_random.NextDouble() * 0.7f);
    }

    public Vector2? Decide(LevelSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        _predictor ??= new ShotPredictor(session.Runtime);
        if (AimsAtPress(session))
        {
            return DecideAimed(session);
        }
        (Vector2 pivot, float angle, Vector2 drift, float turn)? barrel = Barrel(session);
        if (!session.Playing || barrel is null)
        {
            return null;
        }
        long frame = session.Runtime.Time.FrameCount;
        double now = session.Runtime.Time.Time;
        foreach (GameObject gone in _claims.Where(c => c.Key.IsDestroyed || c.Value < now - 0.3f).Select(c => c.Key).ToList())
        {
            _claims.Remove(gone);
        }
        if (_pressAt is { } at)
        {
            if (frame < at)
            {
                return null;
            }
            return Press(session, now);
        }
        if (session.Elapsed < _nextFree)
        {
            return null;
        }
        // the goal is met and the pass locked: spend what is left so the level ends
        if (!session.Timed && session.Controller.mHasShownPassEffect)
        {
            _pressPoint = new Vector2(0f, -3f);
            return Press(session, now);
        }
        (Vector2 p, float _, Vector2 d, float w) = barrel.Value;
        IReadOnlyList<ShotPrediction> ahead = _predictor.PredictAhead(_claims, Leads, w, p, d);
        // the first fruit worth hitting that comes into line, at the frame it is best in line
        int best = -1;
        for (int k = 0; k < ahead.Count; k++)
        {
            ShotPrediction shot = ahead[k];
            bool good = shot.Target is not null && !shot.Blocked && Worth(FruitCategories.Of(session.Runtime)[shot.Category]);
            if (best < 0)
            {
                best = good ? k : -1;
            }
            else if (good && shot.Target == ahead[best].Target)
            {
                if (shot.Miss < ahead[best].Miss)
                {
                    best = k;
                }
            }
            else
            {
                break;
            }
        }
        // an alignment still growing at the edge of foresight is planned on a later frame
        if (best < 0 || best >= LookaheadFrames - 1)
        {
            return null;
        }
        int error = (int)MathF.Round(Gaussian() * TimingSigma * 60f);
        _pressAt = frame + best + error;
        _pressPoint = ahead[best].Point;
        _planned = (ahead[best].Target!, best / 60f + ahead[best].Seconds);
        return _pressAt <= frame ? Press(session, now) : null;
    }

    private Vector2 Press(LevelSession session, double now)
    {
        if (_planned is { } plan)
        {
            _claims[plan.Target] = now + plan.Seconds;
        }
        _pressAt = null;
        _planned = null;
        _nextFree = session.Elapsed + MinInterval;
        Vector2 p = new(Math.Clamp(_pressPoint.X, -11f, 11f), Math.Clamp(_pressPoint.Y, -5f, 4f));
        return session.Runtime.UI.IsPointerOverUI(session.Runtime.Camera.WorldToScreen(p)) ? new Vector2(0f, -3f) : p;
    }

    /// <summary>Plain fruits, bonus fruits, mallets and jelly; never a bomb, slow-down, speed-up, hide-and-show fruit or stone.</summary>
    private static bool Worth(FruitCategory category) => category.GrowsChain || category.Effect == FruitEffect.JellyShell;

    /// <summary>The barrel as the player sees it move: the gun's pivot and angle, and how both changed since the last frame.</summary>
    private (Vector2 Pivot, float Angle, Vector2 Drift, float Turn)? Barrel(LevelSession session)
    {
        if (session.Find(ConstDef.NAME_GB_GUN) is not { } gun || _predictor?.Muzzle() is not { } muzzle)
        {
            _last = null;
            return null;
        }
        var pivot = new Vector2(gun.Transform.Position.X, gun.Transform.Position.Y);
        float angle = MathF.Atan2(muzzle.Velocity.Y, muzzle.Velocity.X);
        (Vector2 drift, float turn) = (Vector2.Zero, 0f);
        float step = session.Runtime.Time.DeltaTime;
        if (_last is { } last && step > 0f)
        {
            drift = (pivot - last.Pivot) / step;
            turn = MathF.IEEERemainder(angle - last.Angle, 2f * MathF.PI) / step;
        }
        _last = (pivot, angle);
        return (pivot, angle, drift, turn);
    }

    /// <summary>A standard normal draw (Box–Muller) from the seeded generator.</summary>
    private float Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble();
        double u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
