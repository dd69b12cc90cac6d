using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Categories;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Catalogue.Bot;

// For a gun that turns toward each press (the endless run's): the player sees the field 120 ms late, picks the
// fruit worth hitting that is nearest the gun, and presses where it will be when the bullet gets there as that
// late sight tells it.
public sealed partial class HumanShooter
{
    /// <summary>How late the player sees what happens.</summary>
    public const float ReactionSeconds = 0.12f;

    /// <summary>The gun's turn toward the press before the bullet leaves.</summary>
    private const float TurnSeconds = 0.1f;

    private static readonly int ReactionFrames = (int)MathF.Round(ReactionSeconds * 60f);

    // what the player saw, one entry per frame, the newest last: each fruit's place and travel per second
    private readonly Queue<Dictionary<GameObject, (Vector2 At, Vector2 Velocity)>> _sight = new();
    private Dictionary<GameObject, Vector2> _previous = [];

    private static bool AimsAtPress(LevelSession session) =>
        session.Level.mGunInfo?.mMotionType == ConfigOperator.EGunMotionType.EExactlyShot;

    private Vector2? DecideAimed(LevelSession session)
    {
        Dictionary<GameObject, (Vector2, Vector2)> now = Look(session);
        _sight.Enqueue(now);
        if (_sight.Count <= ReactionFrames)
        {
            return null;
        }
        Dictionary<GameObject, (Vector2 At, Vector2 Velocity)> seen = _sight.Dequeue();
        double time = session.Runtime.Time.Time;
        foreach (GameObject gone in _claims.Where(c => c.Key.IsDestroyed || c.Value < time).Select(c => c.Key).ToList())
        {
            _claims.Remove(gone);
        }
        if (!session.Playing || session.Elapsed < _nextFree || session.Find(ConstDef.NAME_GB_GUN) is not { } gun
            || _predictor?.Muzzle() is not { } muzzle)
        {
            return null;
        }
        var pivot = new Vector2(gun.Transform.Position.X, gun.Transform.Position.Y);
        float speed = muzzle.Velocity.Length();
        GameObject? target = null;
        Vector2 point = default;
        float nearest = float.MaxValue;
        foreach ((GameObject fruit, (Vector2 at, Vector2 velocity)) in seen)
        {
            if (fruit.IsDestroyed || !fruit.ActiveInHierarchy || _claims.ContainsKey(fruit)
                || fruit.GetComponent<ObstacleFruit>() is not { } f || !Worth(FruitCategories.Of(session.Runtime)[f.mCategoryId]))
            {
                continue;
            }
            float distance = Vector2.Distance(pivot, at);
            // the player leads by the gun's turn and the bullet's flight, each judged with a human's error
            float lead = TurnSeconds + (distance / MathF.Max(speed, 1f)) + (Gaussian() * TimingSigma);
            Vector2 aim = at + (velocity * lead);
            if (MathF.Abs(aim.X) > 11f || aim.Y > 4.3f || aim.Y < -4f || distance >= nearest)
            {
                continue;
            }
            (target, point, nearest) = (fruit, aim, distance);
        }
        if (target is null)
        {
            return null;
        }
        _claims[target] = time + TurnSeconds + (nearest / MathF.Max(speed, 1f)) + 0.3f;
        _nextFree = session.Elapsed + MinInterval;
        return session.Runtime.UI.IsPointerOverUI(session.Runtime.Camera.WorldToScreen(point)) ? null : point;
    }

    /// <summary>Every fruit on a rail now, with its travel since the last frame.</summary>
    private Dictionary<GameObject, (Vector2, Vector2)> Look(LevelSession session)
    {
        var now = new Dictionary<GameObject, (Vector2, Vector2)>();
        var places = new Dictionary<GameObject, Vector2>();
        float step = MathF.Max(session.Runtime.Time.DeltaTime, 1e-4f);
        foreach (PathObj path in session.Controller.mPathObjList)
        {
            foreach (GameObject fruit in path.mAllObsList)
            {
                if (fruit.IsDestroyed || !fruit.ActiveInHierarchy)
                {
                    continue;
                }
                var at = new Vector2(fruit.Transform.Position.X, fruit.Transform.Position.Y);
                places[fruit] = at;
                Vector2 velocity = _previous.TryGetValue(fruit, out Vector2 before) ? (at - before) / step : Vector2.Zero;
                now[fruit] = (at, velocity);
            }
        }
        _previous = places;
        return now;
    }
}
