using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;

namespace FruitRails.Engine.Rendering;

/// <summary>
/// Collects what to draw this frame, in draw order: larger z first (smaller z is nearer and draws later), then
/// sorting order, then creation order. Interface elements take their canvas's z and sorting order and come after
/// sprites of the same key, in hierarchy order. Buffers are reused, so building allocates nothing once warmed up.
/// </summary>
public sealed class RenderList
{
    private static readonly IComparer<RenderItem> DrawOrder = Comparer<RenderItem>.Create(Compare);

    private readonly List<SpriteMask> _masks = [];
    private readonly List<Graphic> _graphics = [];
    private RenderItem[] _items = new RenderItem[1024];
    private RenderItem[] _sorted = new RenderItem[1024];
    private ulong[] _keys = new ulong[1024];
    private int _count;

    /// <summary>Items in draw order.</summary>
    public ReadOnlySpan<RenderItem> Items => _sorted.AsSpan(0, _count);

    public int Count => _count;

    /// <summary>Active masks with a sprite, in creation order.</summary>
    public IReadOnlyList<SpriteMask> Masks => _masks;

    /// <summary>Leaves out sprites whose bounds miss the window's view of the world.</summary>
    public bool Cull { get; set; } = true;

    public void Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _count = 0;
        _masks.Clear();
        (Vector2 min, Vector2 max) = runtime.Camera.VisibleWorld;
        var view = new Bounds2D(min, max);
        IReadOnlyList<Component> all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            switch (all[i])
            {
                case SpriteRenderer r when r.Sprite is { } s && r.Color.A > 0f && r.IsActiveAndEnabled:
                    Matrix4x4 m = r.Transform.LocalToWorld;
                    if (!Cull || Bounds2D.Transform(s.LocalMin, s.LocalMax, m).Intersects(view))
                    {
                        Add(new RenderItem(RenderItemKind.Sprite, r, m.M43, r.SortingOrder, i));
                    }
                    break;
                case ParticleEffect p when p.Count > 0 && p.IsActiveAndEnabled:
                    Add(new RenderItem(RenderItemKind.Particles, p, p.Transform.LocalToWorld.M43, p.SortingOrder, i));
                    break;
                case FragmentExplosion f when f.Count > 0 && f.IsActiveAndEnabled:
                    Add(new RenderItem(RenderItemKind.Fragments, f, f.Transform.LocalToWorld.M43, f.SortingOrder, i));
                    break;
                case SpriteMask mask when mask.Sprite is not null && mask.Alpha > 0f && mask.IsActiveAndEnabled:
                    _masks.Add(mask);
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
            Add(new RenderItem(kind, g, canvas.Transform.LocalToWorld.M43, canvas.EffectiveSortingOrder, all.Count + i));
        }
        Sort();
    }

    private void Add(in RenderItem item)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _sorted, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        _items[_count++] = item;
    }

    /// <summary>
    /// Items arrive in creation order, so one 64-bit key of (z descending, sorting order, arrival index) sorts
    /// them stably with the fast primitive sort; past 65,536 items a comparer takes over.
    /// </summary>
    private void Sort()
    {
        if (_count > ushort.MaxValue + 1)
        {
            Array.Copy(_items, _sorted, _count);
            Array.Sort(_sorted, 0, _count, DrawOrder);
            return;
        }
        for (int i = 0; i < _count; i++)
        {
            ref readonly RenderItem item = ref _items[i];
            ulong order = (ulong)(Math.Clamp(item.SortingOrder, short.MinValue, short.MaxValue) - short.MinValue);
            _keys[i] = ((ulong)~OrderedBits(item.Z) << 32) | (order << 16) | (uint)i;
        }
        Array.Sort(_keys, 0, _count);
        for (int i = 0; i < _count; i++)
        {
            _sorted[i] = _items[(int)(_keys[i] & 0xFFFF)];
        }
    }

    /// <summary>Maps a float to an unsigned integer of the same order.</summary>
    private static uint OrderedBits(float z)
    {
        uint bits = BitConverter.SingleToUInt32Bits(z == 0f ? 0f : z);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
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
