using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Rendering;

/// <summary>
/// Collects what to draw this frame, in draw order: larger z first (smaller z is nearer and draws later), then
/// sorting order, then creation order. Lists are reused, so building allocates nothing once warmed up.
/// </summary>
public sealed class RenderList
{
    private static readonly IComparer<RenderItem> DrawOrder = Comparer<RenderItem>.Create(Compare);

    private readonly List<RenderItem> _items = new(1024);
    private readonly List<SpriteMask> _masks = [];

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
