using FruitRails.Engine.Scenes;

namespace FruitRails.Engine;

/// <summary>The objects' and components' lives: creation, start, the frame's callbacks, failures and destruction.</summary>
public sealed partial class Runtime
{
    private readonly List<Component> _starting = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _frameBuffer = [];
    private readonly List<GameObject> _toDestroy = [];
    private readonly List<Component> _deferredStart = [];
    private readonly HashSet<Component> _deferredSet = new(ReferenceEqualityComparer.Instance);
    // only components whose type has an Update (LateUpdate) of its own are called each frame: the base one does nothing
    private readonly List<Component> _updating = [];
    private readonly List<Component> _lateUpdating = [];
    // bumped whenever an object's or component's activity, a parent or an awakening may let a deferred component start
    private int _activation;
    private int _deferredScanned;
    private bool _deferredAdded;
    private bool _disposing;

    /// <summary>Every live component, in creation order (renderers and UI walk this).</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
            go.Scene = parent.GameObject.Scene;
        }
        else
        {
            go.Scene = Scenes.ActiveScene;
            Scenes.ActiveScene.AddRoot(go);
        }
        return go;
    }

    /// <summary>Clones a whole subtree: objects, transforms and components (a component is copied member by member).</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) => ObjectCloner.Clone(this, template, parent);

    /// <summary>Marks a root object (or the root of an object) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        while (go.Transform.Parent is { } p)
        {
            go = p.GameObject;
        }
        go.Scene?.RemoveRoot(go);
        go.SetSceneRecursive(Scenes.PersistentScene);
        Scenes.PersistentScene.AddRoot(go);
    }

    /// <summary>Destroys an object at the end of the frame (after its <see cref="Component.OnDestroy"/> calls).</summary>
    public void Destroy(GameObject? go)
    {
        if (go is not null && !go.IsDestroyed && !_toDestroy.Contains(go))
        {
            _toDestroy.Add(go);
        }
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }
        DestroyComponent(component);
    }

    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        foreach (Transform child in go.Transform.Children.ToArray())
        {
            DestroyImmediate(child.GameObject);
        }
        foreach (Component c in go.Components.ToArray())
        {
            DestroyComponent(c);
        }
        go.MarkDestroyed();
        Tweens.KillTarget(go);
        Tweens.KillTarget(go.Transform);
        Routines.StopAll(go);
        if (go.Transform.Parent is { } parent)
        {
            parent.RemoveChildForDestroy(go.Transform);
        }
        else
        {
            go.Scene?.RemoveRoot(go);
            Scenes.PersistentScene.RemoveRoot(go);
        }
        go.Scene = null;
    }

    // Update and LateUpdate run over a reused snapshot, so components added or destroyed by a callback
    // do not disturb the walk, and a frame allocates nothing.
    private void RunFrameCallbacks(bool late)
    {
        _frameBuffer.Clear();
        _frameBuffer.AddRange(late ? _lateUpdating : _updating);
        for (int i = 0; i < _frameBuffer.Count; i++)
        {
            Component c = _frameBuffer[i];
            if (!c.IsStarted || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (late)
                {
                    c.LateUpdate();
                }
                else
                {
                    c.Update();
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                ReportFailure(c, ex);
            }
        }
        _frameBuffer.Clear();
    }

    /// <summary>Runs a callback, logging instead of crashing the frame when it throws.</summary>
    public void Guard(Component? c, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ReportFailure(c, ex);
        }
    }

    /// <summary>A lifecycle method, guarded like <see cref="Guard"/> without a delegate to make.</summary>
    internal void Call(Component c, LifecycleCall call)
    {
        try
        {
            switch (call)
            {
                case LifecycleCall.Awake:
                    c.Awake();
                    break;
                case LifecycleCall.OnEnable:
                    c.OnEnable();
                    break;
                case LifecycleCall.Start:
                    c.Start();
                    break;
                case LifecycleCall.OnDisable:
                    c.OnDisable();
                    break;
                case LifecycleCall.OnDestroy:
                    c.OnDestroy();
                    break;
                default:
                    break;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ReportFailure(c, ex);
        }
    }

    private void ReportFailure(Component? c, Exception ex)
    {
        Exception inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
        Log.Error($"{c?.GetType().Name ?? "Runtime"} on '{c?.Name}' failed: {inner}");
        if (ThrowOnComponentError)
        {
            throw new InvalidOperationException($"{c?.GetType().Name} on '{c?.Name}' failed", inner);
        }
    }

    /// <summary>Tests set this so a failing component fails the test instead of only being logged.</summary>
    public bool ThrowOnComponentError { get; set; }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        _starting.Add(c);
        (bool update, bool late) = FrameCallbacks.Of(c.GetType());
        if (update)
        {
            _updating.Add(c);
        }
        if (late)
        {
            _lateUpdating.Add(c);
        }
    }

    /// <summary>Something a deferred component's start depends on changed: the next start pass looks at them again.</summary>
    internal void ActivationChanged() => _activation = unchecked(_activation + 1);

    private void StartPending()
    {
        while (_starting.Count > 0)
        {
            Component[] batch = [.. _starting];
            _starting.Clear();
            foreach (Component c in batch)
            {
                if (c.IsDestroyed)
                {
                    continue;
                }
                if (!c.IsActiveAndEnabled || !c.IsAwake)
                {
                    if (_deferredSet.Add(c))
                    {
                        _deferredStart.Add(c);
                        _deferredAdded = true;
                    }
                    continue;
                }
                c.IsStarted = true;
                Call(c, LifecycleCall.Start);
            }
        }
        // components on inactive objects start once they become active; while nothing they depend on changed since
        // the last pass, none of them can
        if (_deferredScanned == _activation && !_deferredAdded)
        {
            return;
        }
        _deferredScanned = _activation;
        _deferredAdded = false;
        for (int i = _deferredStart.Count - 1; i >= 0; i--)
        {
            Component c = _deferredStart[i];
            if (c.IsDestroyed)
            {
                _deferredStart.RemoveAt(i);
                _deferredSet.Remove(c);
            }
            // most are never woken (template parts): the flag first, the walk up the tree only for the others
            else if (c.IsAwake && c.IsActiveAndEnabled)
            {
                _deferredStart.RemoveAt(i);
                _deferredSet.Remove(c);
                c.IsStarted = true;
                Call(c, LifecycleCall.Start);
            }
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.IsAwake && c.Enabled && c.GameObject.ActiveInHierarchy)
        {
            Call(c, LifecycleCall.OnDisable);
        }
        c.IsDestroyed = true;
        if (c.IsAwake)
        {
            Call(c, LifecycleCall.OnDestroy);
        }
        if (_deferredSet.Contains(c))
        {
            // the next pass drops it from the deferred list
            ActivationChanged();
        }
        Routines.StopAll(c);
        Tweens.KillTarget(c);
        c.GameObject.RemoveComponent(c);
        Forget(_components, c);
        Forget(_updating, c);
        Forget(_lateUpdating, c);
    }

    // In play the components destroyed are mostly the newest (bullets, fragments, fruits), so the search runs from the
    // end; a runtime being disposed destroys its oldest first.
    private void Forget(List<Component> list, Component c)
    {
        int count = list.Count;
        for (int k = 0; k < count; k++)
        {
            int i = _disposing ? k : count - 1 - k;
            if (ReferenceEquals(list[i], c))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private void FlushDestroyed()
    {
        while (_toDestroy.Count > 0)
        {
            GameObject[] batch = [.. _toDestroy];
            _toDestroy.Clear();
            foreach (GameObject go in batch)
            {
                DestroyImmediate(go);
            }
        }
    }
}
