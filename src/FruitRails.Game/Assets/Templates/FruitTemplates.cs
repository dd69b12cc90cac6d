using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Game.Assets.Templates;

/// <summary>The fruit template every rail fruit and fixed fruit is copied from, and the copy a broken fruit explodes as.</summary>
public static class FruitTemplates
{
    public const string ObstaclePath = "prefab/obstacle";
    public const string ExplodablePath = "prefab/circle_obs_prefab_explodable";

    /// <summary>Radius of a fruit's body in its sprite's units (the picture leaves room for shadow and leaf).</summary>
    public const float BodyRadius = 0.36f;

    public static GameObject Obstacle(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameObject go = runtime.CreateObject("obstacle");
        go.SetActive(false);
        // rails set their own layer; fixed fruits keep this one
        go.Layer = ConstDef.LAYER_FRUIT;
        SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = PlayAssets.FruitOrder;
        renderer.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        CircleCollider2D collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = BodyRadius;
        Rigidbody2D body = go.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        body.SleepMode = SleepMode.NeverSleep;
        go.AddComponent<ObstacleFruit>();
        return go;
    }

    public static GameObject Explodable(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameObject go = runtime.CreateObject("circle_obs_prefab_explodable");
        go.SetActive(false);
        SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = PlayAssets.FruitOrder;
        go.Transform.LocalScale = Vector3.One;
        return go;
    }
}
