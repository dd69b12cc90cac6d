using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Game.Config;
using FruitRails.Game.Gun;
using FruitRails.Game.Play;

namespace FruitRails.Catalogue.Bot;

/// <summary>
/// Predicts the flight of a bullet fired this frame: it leaves the breech along the barrel, while every fruit goes
/// on along its rail (or falls, or stands); the first fruit it touches and anything solid in its way are reported.
/// </summary>
public sealed class ShotPredictor
{
    private const int SubSteps = 4;
    private const float MaxFlight = 1.6f;
    private const float DefaultBulletRadius = 0.12f;

    /// <summary>A bullet that breaks a fruit lives to the end of the frame and may glance on this far.</summary>
    private const float NeighbourSlack = 0.55f;

    private static readonly int[] FruitLayers =
    [
        ConstDef.LAYER_FRUIT, ConstDef.LAYER_FRUIT_V, ConstDef.LAYER_FRUIT_H, ConstDef.LAYER_PHYSICS2D,
        ConstDef.LAYER_PHYSICS2D_V, ConstDef.LAYER_PHYSICS2D_H, ConstDef.LAYER_BLOCK,
    ];

    private readonly Runtime _runtime;
    private readonly List<Mover> _movers = [];
    private readonly int _solidMask;

    public ShotPredictor(Runtime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        for (int layer = 0; layer < 32; layer++)
        {
            if (!FruitLayers.Contains(layer) && runtime.Physics.GetLayerCollision(ConstDef.LAYER_WAPEN, layer))
            {
                _solidMask |= 1 << layer;
            }
        }
    }

    /// <summary>Where a bullet fired now starts and how fast it flies; null without a gun.</summary>
    public (Vector2 Start, Vector2 Velocity, float Radius)? Muzzle()
    {
        if (_runtime.Find(ConstDef.NAME_GB_GUN) is not { } gunObject || gunObject.GetComponent<GunForShot>() is not { } gun)
        {
            return null;
        }
        Transform? breech = gunObject.Transform.FindDeep("bullet_pos2");
        Transform? muzzle = gunObject.Transform.FindDeep("bullet_pos1");
        if (breech is null || muzzle is null)
        {
            return null;
        }
        var p2 = new Vector2(breech.Position.X, breech.Position.Y);
        var p1 = new Vector2(muzzle.Position.X, muzzle.Position.Y);
        float radius = DefaultBulletRadius;
        if (gun.mTemplate_bullet?.GetComponent<CircleCollider2D>() is { } c)
        {
            radius = c.Radius * MathF.Abs(gun.mTemplate_bullet.Transform.LossyScale.X);
        }
        return (p2, 2f * gun.mMass * (p1 - p2), radius);
    }

    /// <param name="gone">Fruits already claimed by bullets in flight, with the game time they break at.</param>
    public ShotPrediction Predict(IReadOnlyDictionary<GameObject, double> gone)
    {
        ArgumentNullException.ThrowIfNull(gone);
        if (Muzzle() is not { } shot || shot.Velocity.Length() < 1e-3f)
        {
            return ShotPrediction.None;
        }
        (Vector2 start, Vector2 velocity, float bulletRadius) = shot;
        float speed = velocity.Length();
        float flight = MathF.Min(MaxFlight, ExitTime(start, velocity));
        CollectMovers(start, velocity / speed, speed * flight, flight, 0f);
        return Trace(gone, start, velocity, bulletRadius, 0f);
    }

    /// <summary>
    /// What a bullet fired <paramref name="lead"/> seconds from now would meet, for each lead of the list: the barrel
    /// turned on at <paramref name="turnRate"/> (radians per second) about <paramref name="pivot"/>, which itself
    /// moves at <paramref name="drift"/>, and every fruit gone on along its rail, as a player foresees them.
    /// </summary>
    public IReadOnlyList<ShotPrediction> PredictAhead(IReadOnlyDictionary<GameObject, double> gone, IReadOnlyList<float> leads,
        float turnRate, Vector2 pivot, Vector2 drift)
    {
        ArgumentNullException.ThrowIfNull(gone);
        ArgumentNullException.ThrowIfNull(leads);
        if (Muzzle() is not { } shot || shot.Velocity.Length() < 1e-3f || leads.Count == 0)
        {
            return [];
        }
        // every fruit that could matter to any of the leads
        CollectMovers(shot.Start, Vector2.UnitX, 0f, MaxFlight + leads.Max(), float.PositiveInfinity);
        var predictions = new List<ShotPrediction>(leads.Count);
        foreach (float lead in leads)
        {
            (float sin, float cos) = MathF.SinCos(turnRate * lead);
            Vector2 Turn(Vector2 v) => new((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
            Vector2 start = pivot + (drift * lead) + Turn(shot.Start - pivot);
            predictions.Add(Trace(gone, start, Turn(shot.Velocity), shot.Radius, lead));
        }
        return predictions;
    }

    /// <summary>Follows one bullet from <paramref name="start"/> against the collected movers, <paramref name="lead"/> seconds on.</summary>
    private ShotPrediction Trace(IReadOnlyDictionary<GameObject, double> gone, Vector2 start, Vector2 velocity, float bulletRadius, float lead)
    {
        float speed = velocity.Length();
        Vector2 direction = velocity / speed;
        float flight = MathF.Min(MaxFlight, ExitTime(start, velocity));
        float dt = _runtime.Time.TimeScale > 0 ? 1f / 60f : 0f;
        int frames = (int)MathF.Ceiling(flight * 60f);
        double now = _runtime.Time.Time + lead;
        Mover? hit = null;
        float hitTime = 0;
        float hitMiss = float.PositiveInfinity;
        Vector2 hitPoint = default;
        for (int j = 1; j <= frames && hit is null; j++)
        {
            for (int s = 1; s <= SubSteps && hit is null; s++)
            {
                float tBullet = ((j - 1) + (s / (float)SubSteps)) / 60f;
                float tFruit = lead + (j * dt);
                Vector2 b = start + (velocity * tBullet);
                foreach (Mover m in _movers)
                {
                    if (gone.TryGetValue(m.Object, out double at) && at <= now + tBullet + 0.02f)
                    {
                        continue;
                    }
                    if (m.At(tFruit) is not { } p)
                    {
                        continue;
                    }
                    float d = Vector2.Distance(b, p);
                    if (d < m.Radius + bulletRadius)
                    {
                        hit = m;
                        hitTime = tBullet;
                        hitPoint = b;
                        // the closest pass of this fruit decides how sure the hit is
                        hitMiss = ClosestPass(m, start, velocity, tBullet, dt, lead);
                        break;
                    }
                }
            }
        }
        float reach = hit is null ? speed * flight : speed * hitTime;
        bool blocked = Blocked(start, direction, bulletRadius, reach);
        if (hit is null)
        {
            return ShotPrediction.None with { Blocked = blocked, Seconds = flight };
        }
        var neighbours = new List<int>();
        float contact = lead + (MathF.Ceiling(hitTime * 60f) * dt);
        foreach (Mover m in _movers)
        {
            if (m != hit && m.At(contact) is { } p && Vector2.Distance(p, hitPoint) < m.Radius + bulletRadius + NeighbourSlack)
            {
                neighbours.Add(m.Fruit.mCategoryId);
            }
        }
        return new ShotPrediction(hit.Object, hit.Fruit.mCategoryId, hitTime, hitPoint, hitMiss, blocked, neighbours);
    }

    private static float ClosestPass(Mover m, Vector2 start, Vector2 velocity, float t0, float dt, float lead)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i <= 12; i++)
        {
            float t = t0 + (i / 60f / 2f);
            if (m.At(lead + (MathF.Ceiling(t * 60f) * dt)) is { } p)
            {
                best = MathF.Min(best, Vector2.Distance(start + (velocity * t), p));
            }
        }
        return best;
    }

    private bool Blocked(Vector2 start, Vector2 direction, float radius, float reach)
    {
        var side = new Vector2(-direction.Y, direction.X) * (radius + 0.06f);
        foreach (Vector2 offset in (Vector2[])[Vector2.Zero, side, -side, side * 0.5f, side * -0.5f])
        {
            if (_runtime.Physics.Raycast(start + offset, direction, reach, _solidMask, includeTriggers: false) is not null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>When the bullet leaves the visible field (it counts as a miss soon after).</summary>
    private float ExitTime(Vector2 start, Vector2 velocity)
    {
        (Vector2 min, Vector2 max) = _runtime.Camera.VisibleWorld;
        float t = float.PositiveInfinity;
        if (velocity.X > 0) { t = MathF.Min(t, (max.X - start.X) / velocity.X); }
        if (velocity.X < 0) { t = MathF.Min(t, (min.X - start.X) / velocity.X); }
        if (velocity.Y > 0) { t = MathF.Min(t, (max.Y - start.Y) / velocity.Y); }
        if (velocity.Y < 0) { t = MathF.Min(t, (min.Y - start.Y) / velocity.Y); }
        return float.IsFinite(t) ? MathF.Max(t, 0f) : MaxFlight;
    }

    /// <summary>The fruits that could come near the bullet's line during its flight (all of them with an endless <paramref name="extraSlack"/>).</summary>
    private void CollectMovers(Vector2 start, Vector2 direction, float reach, float flight, float extraSlack)
    {
        _movers.Clear();
        Vector2 g = _runtime.Physics.Gravity;
        foreach (GameObject go in _runtime.AllObjects())
        {
            if (!go.ActiveInHierarchy || go.GetComponent<ObstacleFruit>() is not { } fruit || fruit.mIsCollisionDetected
                || go.GetComponent<CircleCollider2D>() is not { } collider || !collider.Enabled
                || !_runtime.Physics.GetLayerCollision(ConstDef.LAYER_WAPEN, go.Layer))
            {
                continue;
            }
            var here = new Vector2(go.Transform.Position.X, go.Transform.Position.Y);
            float radius = collider.Radius * MathF.Abs(go.Transform.LossyScale.X);
            Func<float, Vector2?> at;
            float maxSpeed;
            if (go.GetComponent<PathController>() is { Spline: { IsDestroyed: false } spline } pc)
            {
                at = Along(pc, spline);
                maxSpeed = MathF.Abs(pc.Speed);
            }
            else if (go.GetComponent<Rigidbody2D>() is { Simulated: true, FreezePosition: false, BodyType: BodyType.Dynamic } body)
            {
                Vector2 v = body.Velocity;
                Vector2 a = g * body.GravityScale;
                at = t => here + (v * t) + (0.5f * a * t * t);
                maxSpeed = v.Length() + (a.Length() * flight);
            }
            else
            {
                at = _ => here;
                maxSpeed = 0f;
            }
            // a fruit that cannot reach the bullet's line during the flight is left out
            Vector2 rel = here - start;
            float along = Vector2.Dot(rel, direction);
            float across = MathF.Abs((rel.X * direction.Y) - (rel.Y * direction.X));
            float slack = radius + 0.3f + (maxSpeed * flight) + extraSlack;
            if (across > slack || along < -slack || along > reach + slack)
            {
                continue;
            }
            _movers.Add(new Mover(go, fruit, radius, at));
        }
    }

    private static Func<float, Vector2?> Along(PathController pc, Spline spline)
    {
        float length = spline.Length;
        float d0 = pc.Distance;
        float v = pc.Playing ? pc.Speed * (pc.Reverse ? -1f : 1f) : 0f;
        bool loop = pc.WrapMode == WrapMode.Loop && spline.Closed;
        return t =>
        {
            float d = d0 + (v * t);
            if (loop)
            {
                d = ((d % length) + length) % length;
            }
            else if (d > length + 1e-3f || d < -1e-3f)
            {
                return null;
            }
            return spline.Evaluate(d).Position;
        };
    }

    private sealed record Mover(GameObject Object, ObstacleFruit Fruit, float Radius, Func<float, Vector2?> At);
}
