using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;

namespace FruitRails.Engine.Rendering;

/// <summary>
/// Collects what to draw this frame, in draw order: larger z first (smaller z is nearer and draws later), then
/// sorting order, then creation order. Interface elements take their canvas's z and sorting order and come after
/// sprites of the same key, in hierarchy order. Lists are reused, so building allocates little once warmed up.
/// </summary>
public sealed class RenderList
{
    private static readonly IComparer<RenderItem> DrawOrder = Comparer<RenderItem>.Create(Compare);

    private readonly List<RenderItem> _items = new(1024);
    private readonly List<SpriteMask> _masks = [];
    private readonly List<Graphic> _graphics = [];

    /// <summary>Items in draw order.</summary>
    public IReadOnlyList<RenderItem> Items => _items;

    /// <summary>Active masks with a sprite, in creation order.</summary>
    public IReadOnlyList<SpriteMask> Masks => _masks;

    /// <summary>Leaves out sprites whose bounds miss the window's view of the world.</summary>
    public bool Cull { get; set; } = true;

    public void Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _items.Clear();
        _masks.Clear();
        (System.Numerics.Vector2 min, System.Numerics.Vector2 max) = runtime.Camera.VisibleWorld;
        var view = new Bounds2D(min, max);
        IReadOnlyList<Component> all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            Component c = all[i];
            switch (c)
            {
                case SpriteRenderer r when r.Sprite is not null && r.Color.A > 0f && r.IsActiveAndEnabled:
                    if (!Cull || r.Bounds.Intersects(view))
                    {
                        _items.Add(new RenderItem(RenderItemKind.Sprite, r, r.Transform.LocalToWorld.M43, r.SortingOrder, i));
                    }
                    break;
                case ParticleEffect p when p.Count > 0 && p.IsActiveAndEnabled:
                    _items.Add(new RenderItem(RenderItemKind.Particles, p, p.Transform.LocalToWorld.M43, p.SortingOrder, i));
                    break;
                case FragmentExplosion f when f.Count > 0 && f.IsActiveAndEnabled:
                    _items.Add(new RenderItem(RenderItemKind.Fragments, f, f.Transform.LocalToWorld.M43, f.SortingOrder, i));
                    break;
                case SpriteMask m when m.Sprite is not null && m.Alpha > 0f && m.IsActiveAndEnabled:
                    _masks.Add(m);
                    break;
                default:
                    break;
            }
        }
        runtime.UI.GraphicsInDrawOrder(_graphics);
        for (int i = 0; i < _graphics.Count; i++)
        {
            Graphic g = _graphics[i];
            if (g.Color.A <= 0f || g.Canvas is not { } canvas)
            {
                continue;
            }
            RenderItemKind kind;
            if (g is Image { Sprite: not null })
            {
                kind = RenderItemKind.Image;
            }
            else if (g is Text t && t.Value.Length > 0)
            {
                kind = RenderItemKind.Text;
            }
            else
            {
                continue;
            }
            _items.Add(new RenderItem(kind, g, canvas.Transform.LocalToWorld.M43, canvas.EffectiveSortingOrder, all.Count + i));
        }
        _items.Sort(DrawOrder);
    }

    private static int Compare(RenderItem a, RenderItem b)
    {
        int z = b.Z.CompareTo(a.Z);
        if (z != 0)
        {
            return z;
        }
        int order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : a.Order.CompareTo(b.Order);
    }
}
