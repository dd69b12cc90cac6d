using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Categories;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Catalogue.Bot;

/// <summary>
/// A player that aims: each frame it predicts what a bullet fired now would break and presses only for a fruit
/// that serves the goal: never a bomb, a stone, a speed-up or a shot that breaks the chain; fruits about to spill
/// past a gate first. Once the level is won it spends what is left quickly. Other code may drive it through
/// <see cref="Decide"/> and <see cref="LevelSession.Tap"/>, or let <see cref="LevelPlayer.Play(LevelSession, IShooter, List{LevelPlayer.Press}?)"/> do so.
/// </summary>
public sealed class LevelBot : IShooter
{
    /// <summary>Fastest tapping it allows itself (seconds between presses).</summary>
    public const float MinInterval = 0.12f;

    /// <summary>A fruit this close to the end of a rail that spills past a gate is urgent.</summary>
    private const float UrgentDistance = 3.5f;

    private readonly Random _random;
    private readonly Dictionary<GameObject, double> _claims = [];
    private ShotPredictor? _predictor;
    private float _nextPress;
    private float _lastGoodShot;

    public LevelBot(int seed = 0)
    {
        _random = new Random(seed);
        // seeds differ in when the bot starts and in the small pauses between taps
        _nextPress = (float)_random.NextDouble() * 1.5f;
        SafetyMargin = 0.18f + ((float)_random.NextDouble() * 0.06f);
    }

    /// <summary>How much closer than touching the bullet must pass a fruit's centre for a sure hit.</summary>
    public float SafetyMargin { get; }

    /// <summary>Why the bot last held its fire, for traces.</summary>
    public string Reason { get; private set; } = "";

    /// <summary>What the last press aimed at, for traces.</summary>
    public string LastShot { get; private set; } = "";

    /// <summary>Shots pressed so far.</summary>
    public int Presses { get; private set; }

    public Vector2? Decide(LevelSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (!session.Playing)
        {
            Reason = "not playing: " + session.Controller.mGameState;
            return null;
        }
        float elapsed = session.Elapsed;
        double now = session.Runtime.Time.Time;
        foreach (GameObject gone in _claims.Where(c => c.Key.IsDestroyed || c.Value < now - 0.3f).Select(c => c.Key).ToList())
        {
            _claims.Remove(gone);
        }
        if (elapsed < _nextPress)
        {
            Reason = "waiting";
            return null;
        }
        _predictor ??= new ShotPredictor(session.Runtime);
        bool limited = !session.Timed;
        // won and the pass is locked: spend the bullets so the level ends
        if (limited && session.Controller.mHasShownPassEffect)
        {
            LastShot = "spend";
            return Press(session, elapsed, Away(session));
        }
        ShotPrediction shot = _predictor.Predict(_claims);
        if (shot.Target is null || shot.Blocked || shot.Miss > MissAllowed(shot, _predictor))
        {
            Reason = shot.Target is null ? "no target" : shot.Blocked ? "blocked" : "unsure";
            // a level that stalls is ended by spending bullets at last
            return limited && elapsed - _lastGoodShot > 60f ? Press(session, elapsed, Away(session)) : null;
        }
        if (!Serves(session, shot))
        {
            Reason = "not worth it";
            return null;
        }
        if (HasUrgent(session) && !IsUrgent(session, shot.Target) && elapsed - _lastGoodShot < 2f)
        {
            Reason = "urgent elsewhere";
            return null;
        }
        _claims[shot.Target] = now + shot.Seconds;
        LastShot = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{shot.Target.Name} cat {shot.Category} in {shot.Seconds:0.00}s miss {shot.Miss:0.00}");
        _lastGoodShot = elapsed;
        return Press(session, elapsed, shot.Point);
    }

    /// <summary>How far off the fruit's centre the bullet may pass: touching distance less the safety margin.</summary>
    private float MissAllowed(ShotPrediction shot, ShotPredictor predictor)
    {
        float bullet = predictor.Muzzle()?.Radius ?? 0.12f;
        float fruit = shot.Target?.GetComponent<FruitRails.Engine.Physics.CircleCollider2D>() is { } c
            ? c.Radius * MathF.Abs(shot.Target.Transform.LossyScale.X)
            : 0.3f;
        return MathF.Max(0.05f, fruit + bullet - SafetyMargin);
    }

    private Vector2 Press(LevelSession session, float elapsed, Vector2 point)
    {
        _nextPress = elapsed + MinInterval + ((float)_random.NextDouble() * 0.05f);
        Presses++;
        return OnField(session, point);
    }

    /// <summary>
    /// Whether the hit serves the goal: a fruit that scores and grows the chain (plain, bonus, mallet), or a jelly
    /// that opens its fruit while there is no chain to lose; never a bomb, stone, slow-down, speed-up or
    /// hide-and-show fruit, nor a hit beside a bomb, a speed-up or (with a chain) a jelly.
    /// </summary>
    private bool Serves(LevelSession session, ShotPrediction shot)
    {
        int chain = session.Controller.mContinueHits;
        FruitCategories categories = FruitCategories.Of(session.Runtime);
        // a bullet that breaks its fruit may glance on into a neighbour before it is gone
        if (shot.Neighbours.Any(c => categories[c].Effect is FruitEffect.Bomb or FruitEffect.SpeedUp
            || (categories[c].Effect == FruitEffect.JellyShell && chain > 0)))
        {
            return false;
        }
        return categories[shot.Category] switch
        {
            { GrowsChain: true } => true,
            { Effect: FruitEffect.JellyShell } => chain == 0 && _claims.Count == 0,
            _ => false,
        };
    }

    private static bool HasUrgent(LevelSession session)
    {
        foreach (PathObj path in session.Controller.mPathObjList)
        {
            if (!Spills(path))
            {
                continue;
            }
            foreach (GameObject fruit in path.mAllObsList)
            {
                if (!fruit.IsDestroyed && Remaining(fruit) is < UrgentDistance)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static bool IsUrgent(LevelSession session, GameObject fruit)
    {
        foreach (PathObj path in session.Controller.mPathObjList)
        {
            if (Spills(path) && path.mAllObsList.Contains(fruit))
            {
                return Remaining(fruit) is < UrgentDistance;
            }
        }
        return false;
    }

    private static bool Spills(PathObj path) =>
        path.mRailInfo.mEndType == ConfigOperator.ERailEndType.EDerail && !string.IsNullOrEmpty(path.mRailInfo.mFailFlagName);

    private static float? Remaining(GameObject fruit) =>
        fruit.GetComponent<FruitRails.Engine.Splines.PathController>() is { Spline: { } spline } pc ? spline.Length - pc.Distance : null;

    /// <summary>A point on the play field, away from the HUD (where a press would not fire).</summary>
    private Vector2 Away(LevelSession session) => OnField(session, new Vector2(((float)_random.NextDouble() * 16f) - 8f, -2.5f));

    private static Vector2 OnField(LevelSession session, Vector2 point)
    {
        Vector2 p = new(Math.Clamp(point.X, -11f, 11f), Math.Clamp(point.Y, -5f, 4f));
        if (session.Runtime.UI.IsPointerOverUI(session.Runtime.Camera.WorldToScreen(p)))
        {
            p = new Vector2(0f, -3f);
        }
        return p;
    }
}
