using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Play;

namespace FruitRails.Game.Assets.Templates;

/// <summary>
/// The ready-made decorations a level record names ("prefab/" + name): judgers, cups, masks, shelters, gates, blocks,
/// bricks and bowls, each with colliders shaped to its picture. Sizes are in world units at scale 1.
/// </summary>
public static class DecorationTemplates
{
    /// <summary>Every template name with its builder.</summary>
    public static IEnumerable<(string Name, Func<Runtime, GameObject> Build)> All()
    {
        yield return ("overlay_judger_1", Judger);
        yield return ("cup", r => Holder(r, "cup", new Vector2(1.6f, 1.2f)));
        yield return ("bowl", r => Holder(r, "bowl", new Vector2(3f, 1.5f)));
        yield return ("bowl_1", r => Holder(r, "bowl_1", new Vector2(3.6f, 1.6f)));
        yield return ("sp_mask_1", r => Mask(r, "sp_mask_1", new Vector2(2.4f, 1.4f), shield: false));
        yield return ("square_mask", r => Mask(r, "square_mask", new Vector2(1f, 1f), shield: true));
        yield return ("brick", r => Brick(r, "brick", new Vector2(0.8f, 0.4f)));
        foreach ((string name, Vector2 size) in Planks)
        {
            yield return (name, r => Solid(r, name, size));
        }
        yield return ("decoration_wood_polygon_1", r => Polygon(r, "decoration_wood_polygon_1", PolygonOne));
        yield return ("decoration_wood_polygon_2", r => Polygon(r, "decoration_wood_polygon_2", PolygonTwo));
        yield return ("gate", r => Gate(r, "gate"));
        yield return ("gate_empty", r => Gate(r, "gate_empty"));
        yield return ("gate_end", r => Solid(r, "gate_end", new Vector2(0.6f, 0.6f)));
        foreach (string name in (string[])["side_block", "side_block_1", "side_block_2", "side_block_3", "side_block_4"])
        {
            yield return (name, r => Solid(r, name, new Vector2(0.4f, 1.6f)));
        }
    }

    /// <summary>Straight wooden shelters: long thin planks.</summary>
    private static readonly (string, Vector2)[] Planks =
    [
        ("decoration_wood_straight", new(2f, 0.3f)),
        ("decoration_wood_s", new(0.6f, 0.3f)),
        ("decoration_wood_s_l", new(1.5f, 0.3f)),
    ];

    /// <summary>A wooden wedge.</summary>
    internal static readonly Vector2[] PolygonOne = [new(-0.7f, -0.4f), new(0.7f, -0.4f), new(0.3f, 0.4f), new(-0.3f, 0.4f)];

    /// <summary>A wooden hexagon.</summary>
    internal static readonly Vector2[] PolygonTwo =
        [new(-0.5f, 0f), new(-0.25f, -0.43f), new(0.25f, -0.43f), new(0.5f, 0f), new(0.25f, 0.43f), new(-0.25f, 0.43f)];

    /// <summary>An overflow judger: an invisible trigger area at a rail's start.</summary>
    public static GameObject Judger(Runtime runtime)
    {
        GameObject go = Root(runtime, "overlay_judger_1");
        BoxCollider2D area = go.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(0.9f, 0.9f);
        area.IsTrigger = true;
        go.AddComponent<OverlayJudger>();
        return go;
    }

    /// <summary>A cup or bowl: a floor and two walls that hold fallen fruits.</summary>
    public static GameObject Holder(Runtime runtime, string name, Vector2 size)
    {
        GameObject go = Root(runtime, name);
        Picture(go, name, size, PlayAssets.DecorationOrder + 2);
        float wall = MathF.Min(0.16f, size.X * 0.1f);
        Box(go, new Vector2(size.X, wall), new Vector2(0f, (-size.Y / 2f) + (wall / 2f)));
        Box(go, new Vector2(wall, size.Y), new Vector2((-size.X / 2f) + (wall / 2f), 0f));
        Box(go, new Vector2(wall, size.Y), new Vector2((size.X / 2f) - (wall / 2f), 0f));
        return go;
    }

    /// <summary>
    /// A sprite mask: fruits inside it are not drawn. Its faint picture shows where they hide; a shielding mask
    /// (square masks, layer 22) is also solid to bullets, which break nothing while they touch it.
    /// </summary>
    public static GameObject Mask(Runtime runtime, string name, Vector2 size, bool shield)
    {
        GameObject go = Root(runtime, name);
        Sprite sprite = SpriteOf(runtime, name, size);
        SpriteMask mask = go.AddComponent<SpriteMask>();
        mask.Sprite = sprite;
        SpriteRenderer cover = go.AddComponent<SpriteRenderer>();
        cover.Sprite = sprite;
        cover.SortingOrder = PlayAssets.DecorationOrder + 10;
        cover.Alpha = 0.55f;
        if (shield)
        {
            Box(go, size, Vector2.Zero);
        }
        return go;
    }

    /// <summary>A brick: a bullet glances off it and breaks no fruit while it touches it.</summary>
    public static GameObject Brick(Runtime runtime, string name, Vector2 size)
    {
        GameObject go = Root(runtime, name);
        Picture(go, name, size, PlayAssets.DecorationOrder + 3);
        Box(go, size, Vector2.Zero);
        return go;
    }

    /// <summary>A solid block of the picture's size: wooden shelters, side blocks, gate ends.</summary>
    public static GameObject Solid(Runtime runtime, string name, Vector2 size)
    {
        GameObject go = Root(runtime, name);
        Picture(go, name, size, PlayAssets.DecorationOrder);
        Box(go, size, Vector2.Zero);
        return go;
    }

    public static GameObject Polygon(Runtime runtime, string name, Vector2[] points)
    {
        GameObject go = Root(runtime, name);
        Vector2 min = points.Aggregate(new Vector2(float.MaxValue), Vector2.Min);
        Vector2 max = points.Aggregate(new Vector2(float.MinValue), Vector2.Max);
        Picture(go, name, max - min, PlayAssets.DecorationOrder);
        PolygonCollider2D collider = go.AddComponent<PolygonCollider2D>();
        collider.Points = points;
        return go;
    }

    /// <summary>A gate: two posts and a beam; fruits piling against it reach the rail's flag.</summary>
    public static GameObject Gate(Runtime runtime, string name)
    {
        var size = new Vector2(1.2f, 1.4f);
        GameObject go = Root(runtime, name);
        Picture(go, name, size, PlayAssets.DecorationOrder + 1);
        Box(go, new Vector2(0.16f, size.Y), new Vector2(-0.52f, 0f));
        Box(go, new Vector2(0.16f, size.Y), new Vector2(0.52f, 0f));
        return go;
    }

    /// <summary>The registered picture, or a plain stand-in of the right size (logged once).</summary>
    internal static Sprite SpriteOf(Runtime runtime, string name, Vector2 size)
    {
        string path = "Sprites/" + name;
        if (runtime.Resources.LoadSprite(path) is { } sprite)
        {
            return sprite;
        }
        runtime.Log.Warning($"Play: the picture '{path}' is missing; a plain shape stands in.");
        Sprite stand = Sprite.Solid(path, size);
        runtime.Resources.RegisterSprite(path, stand);
        return stand;
    }

    private static GameObject Root(Runtime runtime, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameObject go = runtime.CreateObject(name);
        go.SetActive(false);
        return go;
    }

    private static void Picture(GameObject go, string name, Vector2 size, int order)
    {
        SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteOf(go.Runtime, name, size);
        renderer.SortingOrder = order;
    }

    private static void Box(GameObject go, Vector2 size, Vector2 offset)
    {
        BoxCollider2D box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = offset;
    }
}
