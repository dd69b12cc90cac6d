using System.Numerics;
using FruitRails.Engine.Input;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.UI;

/// <summary>
/// Answers the interface elements under a screen point, topmost first, and delivers the pointer to their handlers
/// each frame: down, up, and click (press and release over the same handler). It runs on unscaled frames, so pause
/// panels work while the time scale is 0.
/// </summary>
public sealed class UIRaycaster
{
    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = [];
    private GameObject? _downTarget;
    private GameObject? _clickTarget;
    private Vector2 _pressScreen;
    private Vector2 _pressWorld;
    private float _textScale = 1f;

    internal UIRaycaster(Runtime runtime) => _runtime = runtime;

    /// <summary>Font metrics for text layout and link hits; the desktop front end sets its own.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Every label's size is multiplied by this (1 by default; 0.5 to 2), for players who need larger text.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>Whether the current (or last) press went down over an interface element: game touch handling ignores it.</summary>
    public bool PointerConsumedByUI { get; private set; }

    /// <summary>The object that took the current press (has a down or click handler), while the pointer is down.</summary>
    public GameObject? PressedObject => _runtime.Pointer.IsDown ? _clickTarget ?? _downTarget : null;

    /// <summary>Elements with <see cref="Graphic.RaycastTarget"/> under a screen point (pixels, y down), topmost first.</summary>
    public IReadOnlyList<Graphic> RaycastAll(Vector2 screen) => RaycastAllWorld(_runtime.Camera.ScreenToWorld(screen));

    /// <summary>Like <see cref="RaycastAll"/>, for a world point.</summary>
    public IReadOnlyList<Graphic> RaycastAllWorld(Vector2 world)
    {
        Collect();
        var hits = new List<Graphic>();
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            if (e.BlocksRaycasts && e.Graphic.RaycastTarget && e.Graphic.ContainsWorld(world))
            {
                hits.Add(e.Graphic);
            }
        }
        return hits;
    }

    public bool IsPointerOverUI(Vector2 screen) => Topmost(_runtime.Camera.ScreenToWorld(screen)) is not null;

    /// <summary>Whether the pointer's current position is over an interface element.</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(_runtime.Pointer.Position);

    /// <summary>The object a press at a world point would click (the topmost element's click handler), or null.</summary>
    public GameObject? ClickTargetAt(Vector2 world) => Handler<IPointerClickHandler>(Topmost(world));

    /// <summary>
    /// Presses and releases <paramref name="target"/> as the pointer would over <paramref name="world"/>: its down,
    /// up and click handlers run in that order (the focus of a keyboard or controller presses buttons this way).
    /// </summary>
    public void Activate(GameObject target, Vector2 world)
    {
        ArgumentNullException.ThrowIfNull(target);
        Vector2 screen = _runtime.Camera.WorldToScreen(world);
        Graphic? hit = Topmost(world);
        var data = new PointerEventData(screen, world, screen, world, hit);
        if (Handler<IPointerDownHandler>(hit) == target)
        {
            Deliver<IPointerDownHandler>(target, h => h.OnPointerDown(data));
            Deliver<IPointerUpHandler>(target, h => h.OnPointerUp(data));
        }
        Deliver<IPointerClickHandler>(target, h => h.OnPointerClick(data));
    }

    /// <summary>Every drawn element (active, enabled, under a canvas) bottom to top: the order the front end draws in.</summary>
    public void GraphicsInDrawOrder(List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Collect();
        into.Clear();
        foreach (Entry e in _entries)
        {
            into.Add(e.Graphic);
        }
    }

    internal void ProcessPointer()
    {
        PointerInput pointer = _runtime.Pointer;
        if (pointer.Pressed)
        {
            Press(pointer.PressPosition);
        }
        if (pointer.Released)
        {
            Release(pointer.Position);
        }
    }

    private void Press(Vector2 screen)
    {
        _pressScreen = screen;
        _pressWorld = _runtime.Camera.ScreenToWorld(screen);
        Graphic? hit = Topmost(_pressWorld);
        PointerConsumedByUI = hit is not null;
        _downTarget = Handler<IPointerDownHandler>(hit);
        _clickTarget = Handler<IPointerClickHandler>(hit);
        if (_downTarget is not null)
        {
            var data = new PointerEventData(screen, _pressWorld, screen, _pressWorld, hit);
            Deliver<IPointerDownHandler>(_downTarget, h => h.OnPointerDown(data));
        }
    }

    private void Release(Vector2 screen)
    {
        Vector2 world = _runtime.Camera.ScreenToWorld(screen);
        Graphic? hit = Topmost(world);
        var data = new PointerEventData(screen, world, _pressScreen, _pressWorld, hit);
        if (_downTarget is { IsDestroyed: false } down)
        {
            Deliver<IPointerUpHandler>(down, h => h.OnPointerUp(data));
        }
        if (_clickTarget is { IsDestroyed: false } pressed && Handler<IPointerClickHandler>(hit) == pressed)
        {
            Deliver<IPointerClickHandler>(pressed, h => h.OnPointerClick(data));
        }
        _downTarget = null;
        _clickTarget = null;
    }

    private Graphic? Topmost(Vector2 world)
    {
        Collect();
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            if (e.BlocksRaycasts && e.Graphic.RaycastTarget && e.Graphic.ContainsWorld(world))
            {
                return e.Graphic;
            }
        }
        return null;
    }

    /// <summary>The first object from the hit upwards with an active handler of the kind (events bubble up).</summary>
    private static GameObject? Handler<T>(Graphic? hit) where T : class
    {
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (Component c in t.GameObject.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                {
                    return t.GameObject;
                }
            }
        }
        return null;
    }

    private void Deliver<T>(GameObject target, Action<T> call) where T : class
    {
        foreach (Component c in target.Components.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                _runtime.Guard(c, () => call(handler));
            }
        }
    }

    /// <summary>Gathers the drawn elements bottom to top: canvas sorting order, then hierarchy order (later on top).</summary>
    private void Collect()
    {
        _entries.Clear();
        int index = 0;
        foreach (GameObject root in _runtime.Scenes.ActiveScene.RootObjects)
        {
            Walk(root, null, 0, blocks: true, ref index);
        }
        foreach (GameObject root in _runtime.Scenes.PersistentScene.RootObjects)
        {
            Walk(root, null, 0, blocks: true, ref index);
        }
        _entries.Sort(static (a, b) => a.SortingOrder != b.SortingOrder
            ? a.SortingOrder.CompareTo(b.SortingOrder)
            : a.Index.CompareTo(b.Index));
    }

    private void Walk(GameObject go, Canvas? canvas, int sortingOrder, bool blocks, ref int index)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas c && !c.IsDestroyed)
            {
                if (!c.Enabled)
                {
                    return; // a disabled canvas shows nothing below it
                }
                sortingOrder = canvas is null || c.OverrideSorting ? c.SortingOrder : sortingOrder;
                canvas = c;
            }
            else if (components[i] is CanvasGroup { Enabled: true, IsDestroyed: false } g)
            {
                blocks &= g.BlocksRaycasts;
            }
        }
        if (canvas is not null)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic)
                {
                    _entries.Add(new Entry(graphic, sortingOrder, index++, blocks));
                }
            }
        }
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i].GameObject, canvas, sortingOrder, blocks, ref index);
        }
    }

    private readonly record struct Entry(Graphic Graphic, int SortingOrder, int Index, bool BlocksRaycasts);
}
