/*
 * Keeps a scene node's components, flags and place in the scene, and turns changes of activity
 * into lifecycle calls. SetActive and OnParentChanged compare ActiveInHierarchy before and after a
 * change, and NotifyActiveChanged carries a difference down the tree, components before children.
 * Awake goes out through AwakeComponent, reached from AddComponent, AwakePending or a later
 * activation; it sets IsAwake, which the walks test. Transform holds the hierarchy itself and
 * calls OnParentChanged once its links are changed. Handlers may alter the lists, so the lifecycle
 * walks use snapshots.
 */
using System.Buffers;

namespace FruitRails.Engine.Scenes;

/// <summary>A named node of a scene: tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal GameObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and render layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene that owns this object (its root's); null once destroyed.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether it survives scene loads (its root was given to <see cref="Runtime.DontDestroyOnLoad"/>).</summary>
    public bool Persistent => Scene?.SurvivesLoads == true;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out on each read by climbing the parents, with nothing cached: a child with
    /// ActiveSelf true under an inactive parent gives false, and a root depends on its own two
    /// flags alone.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        // Read before the flag changes, since the difference decides whether anyone is told: under
        // an inactive parent the result is false both times, so the flag is stored and no handler
        // runs.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Runtime.ActivationChanged();
        if (wasActive != ActiveInHierarchy)
        {
            NotifyActiveChanged(ActiveInHierarchy);
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a ready-made component; <see cref="Component.Awake"/> runs at once if the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Attach(this);
        // Listed before Awake runs, so GetComponent called from that handler already finds the
        // component. On an inactive object Awake waits for NotifyActiveChanged or AwakePending.
        _components.Add(component);
        Runtime.OnComponentAdded(component);
        if (ActiveInHierarchy)
        {
            AwakeComponent(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>A snapshot, so callers may add or destroy components while they walk it.</summary>
    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    /// <summary>This object's component or the first one found among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((includeInactive || ActiveInHierarchy) && GetComponent<T>() is { } own)
        {
            return own;
        }
        foreach (Transform child in Transform.Children)
        {
            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// The iterator is lazy: the active test and the snapshots are taken as the caller walks, not
    /// when the method is called, and an inactive object ends its whole branch.
    /// </summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            yield break;
        }
        foreach (T c in GetComponents<T>())
        {
            yield return c;
        }
        foreach (Transform child in Transform.Children.ToArray())
        {
            foreach (T c in child.GameObject.GetComponentsInChildren<T>(includeInactive))
            {
                yield return c;
            }
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Calls a method by name on every component of this object that has it; at most one text argument.</summary>
    public bool SendMessage(string method, string? argument = null) => MessageDispatcher.Send(this, method, argument);

    public override string ToString() => Name;

    /// <summary>
    /// Runs with Transform.Parent already new. A node given a parent takes that parent's scene; one
    /// that becomes a root keeps the scene it had, because the lookup falls back to its own.
    /// </summary>
    internal void OnParentChanged(Transform? oldParent, bool wasActive)
    {
        // a root's scene keeps the list of roots: leaving or becoming a root updates it
        Scene? scene = Transform.Parent?.GameObject.Scene ?? Scene;
        if (oldParent is null)
        {
            // Needs the old Scene, so it must come before SetSceneRecursive overwrites that
            // property.
            Scene?.RemoveRoot(this);
        }
        if (Transform.Parent is null)
        {
            scene?.AddRoot(this);
        }
        SetSceneRecursive(scene);
        if (wasActive != ActiveInHierarchy)
        {
            NotifyActiveChanged(ActiveInHierarchy);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.Children)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>
    /// Skips components already awake, so a repeated walk calls Awake on new ones only. A child
    /// switched off is left out with its whole subtree and gets Awake when it is activated.
    /// </summary>
    internal void AwakePending()
    {
        foreach (Component c in _components.ToArray())
        {
            if (!c.IsAwake && !c.IsDestroyed)
            {
                AwakeComponent(c);
            }
        }
        foreach (Transform child in Transform.Children.ToArray())
        {
            if (child.GameObject.ActiveSelf)
            {
                child.GameObject.AwakePending();
            }
        }
    }

    private void AwakeComponent(Component c)
    {
        // Set before the call, so a handler that toggles the object from inside Awake does not
        // lead to a second Awake.
        c.IsAwake = true;
        Runtime.ActivationChanged();
        Runtime.Call(c, LifecycleCall.Awake);
        // Awake may have disabled or destroyed the component or switched the object off, so all
        // three are tested afterwards.
        if (c.Enabled && !c.IsDestroyed && ActiveInHierarchy)
        {
            Runtime.Call(c, LifecycleCall.OnEnable);
        }
    }

    private void NotifyActiveChanged(bool active)
    {
        // handlers may add or remove components and children: walk snapshots, rented so a toggle allocates nothing
        int count = _components.Count;
        Component[] components = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(components);
        try
        {
            // The rented array can be longer than asked for, so the loop is bound by count, not by
            // its length.
            for (int i = 0; i < count; i++)
            {
                Component c = components[i];
                if (active)
                {
                    if (c.IsDestroyed)
                    {
                        continue;
                    }
                    if (!c.IsAwake)
                    {
                        // AwakeComponent makes the OnEnable call itself; the branch below serves
                        // components that were awake before, so this walk does not call it twice.
                        AwakeComponent(c);
                    }
                    else if (c.Enabled)
                    {
                        Runtime.Call(c, LifecycleCall.OnEnable);
                    }
                }
                else if (c.IsAwake && c.Enabled)
                {
                    Runtime.Call(c, LifecycleCall.OnDisable);
                }
            }
        }
        finally
        {
            // Clearing keeps the shared pool from holding on to components.
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        if (!active)
        {
            // Comes after the OnDisable calls, so a routine that one of them starts on this object
            // is covered too.
            Runtime.Routines.StopAll(this);
        }
        IReadOnlyList<Transform> children = Transform.Children;
        int childCount = children.Count;
        if (childCount == 0)
        {
            return;
        }
        Transform[] kids = ArrayPool<Transform>.Shared.Rent(childCount);
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                kids[i] = children[i];
            }
            for (int i = 0; i < childCount; i++)
            {
                // A child with its own flag off was inactive before and still is, so neither it
                // nor its subtree has a change to hear of.
                if (kids[i].GameObject.ActiveSelf)
                {
                    kids[i].GameObject.NotifyActiveChanged(active);
                }
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(kids, clearArray: true);
        }
    }
}
