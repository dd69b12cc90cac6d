using System.Numerics;
using FruitRails.Engine.Audio;
using FruitRails.Engine.Host;
using FruitRails.Engine.Input;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Net;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Randomness;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Resources;
using FruitRails.Engine.Routines;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Storage;
using FruitRails.Engine.Time;
using FruitRails.Engine.Tweens;
using FruitRails.Engine.UI;

namespace FruitRails.Engine;

/// <summary>
/// One running game: the scene tree, clock, routines, tweens, physics, input, storage and services.
/// Hosts (headless or windowed) create one and call <see cref="Step"/> once per frame.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>Fixed frame step of the default 60 Hz runner.</summary>
    public const float DefaultFrameSeconds = 1f / 60f;

    [ThreadStatic]
    private static Runtime? t_current;

    private readonly List<Component> _starting = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _frameBuffer = [];
    private readonly List<GameObject> _toDestroy = [];
    private readonly Queue<Action> _mainThreadQueue = new();
    private readonly Lock _queueLock = new();
    private readonly Dictionary<Type, object> _services = [];
    private volatile int _mainThreadId = Environment.CurrentManagedThreadId;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new EngineLog(null);
        Clock = options.Clock ?? new SystemClock();
        Time = new GameTime(Clock);
        Run = new PlayRun(Time, options.RunSeeds);
        Folders = options.Folders ?? AppFolders.Default();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Devices = new DeviceTracker();
        Pointer = new PointerInput(Devices);
        Keys = new KeyInput(Devices);
        Pad = new PadInput(Devices);
        Camera = new Camera();
        Resources = new ResourceRegistry(this);
        Preferences = options.Preferences ?? new Preferences(Path.Combine(Folders.PersistentDataPath, "prefs.json"), Log);
        Audio = options.Audio ?? new SilentAudioDevice();
        Http = new HttpService(this, options.HttpHandler);
        Host = options.Host ?? new NullHostBridge();
        UI = new UIRaycaster(this);
        t_current = this;
    }

    /// <summary>The runtime of the calling (main) thread: the one last created or stepped on it.</summary>
    public static Runtime Current => t_current ?? throw new InvalidOperationException("No runtime on this thread.");

    public static Runtime? CurrentOrNull => t_current;

    /// <summary>Whether the calling thread is the one that steps this runtime (the last to create or step it).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public EngineLog Log { get; }

    public IClock Clock { get; }

    public GameTime Time { get; }

    /// <summary>The run of play under way: its seed, its generator and its frames.</summary>
    public PlayRun Run { get; }

    public AppFolders Folders { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public TweenManager Tweens { get; }

    public PhysicsWorld Physics { get; }

    public PointerInput Pointer { get; }

    public KeyInput Keys { get; }

    /// <summary>The game controller: connection, left stick and rumble (its buttons are keys, <see cref="PadButtons"/>).</summary>
    public PadInput Pad { get; }

    /// <summary>Which device the player used last.</summary>
    public DeviceTracker Devices { get; }

    public Camera Camera { get; }

    public ResourceRegistry Resources { get; }

    public Preferences Preferences { get; }

    public IAudioDevice Audio { get; set; }

    public HttpService Http { get; }

    public IHostBridge Host { get; set; }

    public UIRaycaster UI { get; }

    /// <summary>Every live component, in creation order (renderers and UI walk this).</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    /// <summary>Per-runtime singletons (the game's process-wide managers live here, so tests stay isolated).</summary>
    public T Service<T>(Func<T> create) where T : class
    {
        if (!_services.TryGetValue(typeof(T), out object? service))
        {
            service = create();
            _services[typeof(T)] = service;
        }
        return (T)service;
    }

    /// <summary>
    /// As <see cref="Service{T}(Func{T})"/>, with the runtime handed to the factory: a static lambda then captures
    /// nothing, so a lookup in a frame allocates nothing.
    /// </summary>
    public T Service<T>(Func<Runtime, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (!_services.TryGetValue(typeof(T), out object? service))
        {
            service = create(this);
            _services[typeof(T)] = service;
        }
        return (T)service;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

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

    /// <summary>The first active object with the name, searching the loaded scene then the persistent one.</summary>
    public GameObject? Find(string name)
    {
        foreach (Scene scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
        {
            foreach (GameObject root in scene.RootObjects)
            {
                if (root.ActiveInHierarchy && FindActive(root.Transform, name) is { } found)
                {
                    return found.GameObject;
                }
            }
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but also answers inactive objects.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (Scene scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
        {
            foreach (GameObject root in scene.RootObjects)
            {
                if (root.Transform.FindDeep(name) is { } found)
                {
                    return found.GameObject;
                }
            }
        }
        return null;
    }

    public IEnumerable<GameObject> FindWithTag(string tag) =>
        AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy);

    /// <summary>Every live object of the loaded and persistent scenes, depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (Scene scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
        {
            foreach (GameObject root in scene.RootObjects.ToArray())
            {
                foreach (GameObject go in Walk(root))
                {
                    yield return go;
                }
            }
        }
    }

    /// <summary>The host's way back in: a method by name on a named object, with at most one text argument.</summary>
    public bool SendMessage(string objectName, string method, string? argument = null)
    {
        GameObject? target = Find(objectName);
        if (target is null)
        {
            Log.Warning($"SendMessage: no object '{objectName}' for '{method}'.");
            return false;
        }
        return target.SendMessage(method, argument);
    }

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public void Post(Action action)
    {
        lock (_queueLock)
        {
            _mainThreadQueue.Enqueue(action);
        }
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void Step(float deltaSeconds = DefaultFrameSeconds)
    {
        t_current = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
        if (Clock is ManualClock manual)
        {
            manual.Advance(deltaSeconds);
        }
        Time.BeginFrame(deltaSeconds);
        DrainMainThreadQueue();
        StartPending();
        Physics.Step(Time.DeltaTime);
        UI.ProcessPointer();
        RunFrameCallbacks(late: false);
        Routines.Step(Time);
        Tweens.Update(Time);
        RunFrameCallbacks(late: true);
        FlushDestroyed();
        Pointer.EndFrame();
        Keys.EndFrame();
        Pad.EndFrame();
        Scenes.ApplyPendingLoad();
        StartPending();
    }

    // Update and LateUpdate run over a reused snapshot, so components added or destroyed by a callback
    // do not disturb the walk, and a frame allocates nothing.
    private void RunFrameCallbacks(bool late)
    {
        _frameBuffer.Clear();
        _frameBuffer.AddRange(_components);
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

    public void Dispose()
    {
        foreach (GameObject root in Scenes.ActiveScene.RootObjects.Concat(Scenes.PersistentScene.RootObjects).ToArray())
        {
            DestroyImmediate(root);
        }
        Http.Dispose();
        Physics.Dispose();
        Log.Dispose();
        if (t_current == this)
        {
            t_current = null;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        _starting.Add(c);
    }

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
                    if (!_deferredStart.Contains(c))
                    {
                        _deferredStart.Add(c);
                    }
                    continue;
                }
                c.IsStarted = true;
                Call(c, LifecycleCall.Start);
            }
        }
        // components on inactive objects start once they become active
        for (int i = _deferredStart.Count - 1; i >= 0; i--)
        {
            Component c = _deferredStart[i];
            if (c.IsDestroyed)
            {
                _deferredStart.RemoveAt(i);
            }
            else if (c.IsActiveAndEnabled && c.IsAwake)
            {
                _deferredStart.RemoveAt(i);
                c.IsStarted = true;
                Call(c, LifecycleCall.Start);
            }
        }
    }

    private readonly List<Component> _deferredStart = [];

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
        Routines.StopAll(c);
        Tweens.KillTarget(c);
        c.GameObject.RemoveComponent(c);
        _components.Remove(c);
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

    private void DrainMainThreadQueue()
    {
        while (true)
        {
            Action? next;
            lock (_queueLock)
            {
                if (!_mainThreadQueue.TryDequeue(out next))
                {
                    return;
                }
            }
            Guard(null, next);
        }
    }

    private static Transform? FindActive(Transform t, string name)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return null;
        }
        if (t.GameObject.Name == name)
        {
            return t;
        }
        foreach (Transform child in t.Children)
        {
            if (FindActive(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        foreach (Transform child in go.Transform.Children.ToArray())
        {
            foreach (GameObject d in Walk(child.GameObject))
            {
                yield return d;
            }
        }
    }

    /// <summary>Converts a screen point (pixels, y down) to the world on the z = 0 plane.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => Camera.ScreenToWorld(screen);
}
