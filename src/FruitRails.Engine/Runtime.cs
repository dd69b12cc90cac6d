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
/// Hosts (headless or windowed) create one and call <see cref="Step"/> once per frame. This file holds the frame and
/// the parts; its other jobs have a file each: Runtime.Services (the per-runtime singletons), Runtime.Lifecycle
/// (creating, starting, updating and destroying objects and components), Runtime.Lookup (finding objects),
/// Runtime.Messages (SendMessage by name) and Runtime.MainThread (the queue other threads post to).
/// </summary>
public sealed partial class Runtime : IDisposable
{
    /// <summary>Fixed frame step of the default 60 Hz runner.</summary>
    public const float DefaultFrameSeconds = 1f / 60f;

    [ThreadStatic]
    private static Runtime? t_current;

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

    public void Dispose()
    {
        _disposing = true;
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

    /// <summary>Converts a screen point (pixels, y down) to the world on the z = 0 plane.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => Camera.ScreenToWorld(screen);
}
