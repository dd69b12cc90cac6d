using System.Numerics;
using FruitRails.Engine.Host;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Storage;
using FruitRails.Engine.Time;

namespace FruitRails.Engine.Hosting;

/// <summary>
/// Runs real scenes with no window on a fixed clock: load a scene, step frames, press the pointer, read objects.
/// Its data folder is temporary and removed on dispose unless one is given.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedFolder;

    public HeadlessHost(Action<Runtime>? registerScenes = null, HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        string data = options.DataFolder ?? (_ownedFolder = Path.Combine(Path.GetTempPath(), "fruitrails-test-" + Guid.NewGuid().ToString("N")));
        Clock = new ManualClock();
        Log = options.Log ?? new EngineLog(null, capture: true);
        Bridge = options.Host ?? new NullHostBridge();
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = Clock,
            Folders = new AppFolders(data, options.StreamingAssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
                createDataFolder: !options.InMemory),
            Preferences = options.InMemory ? new Preferences(null, Log) : null,
            Log = Log,
            Host = Bridge,
            HttpHandler = options.HttpHandler,
        })
        {
            ThrowOnComponentError = options.ThrowOnComponentError,
        };
        Runtime.Camera.ScreenSize = options.ScreenSize;
        registerScenes?.Invoke(Runtime);
    }

    public Runtime Runtime { get; }

    public ManualClock Clock { get; }

    public EngineLog Log { get; }

    public IHostBridge Bridge { get; }

    public float FrameSeconds { get; set; } = Runtime.DefaultFrameSeconds;

    public void LoadScene(string name)
    {
        // built and awake now; Start runs at the beginning of the next step
        Runtime.Scenes.LoadSceneNow(name);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(FrameSeconds);
        }
    }

    /// <summary>Steps for about <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>
    /// Steps frames, letting real time pass between them for web requests, until the condition holds; false if it did
    /// not within <paramref name="seconds"/> of real time.
    /// </summary>
    public bool UntilRealTime(Func<bool> condition, double seconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            Step();
#pragma warning disable RS0030 // the host drives frames from outside the runtime: here real time has to pass
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
        return true;
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>Presses at a screen point (pixels, y down), steps one frame, releases and steps one more.</summary>
    public void Click(Vector2 screen)
    {
        Press(screen);
        Step();
        Release(screen);
        Step();
    }

    /// <summary>Clicks at a world point, through the camera.</summary>
    public void ClickWorld(Vector2 world) => Click(Runtime.Camera.WorldToScreen(world));

    public void Press(Vector2 screen) => Runtime.Pointer.Press(screen);

    public void Release(Vector2 screen) => Runtime.Pointer.Release(screen);

    public void PressKey(string key)
    {
        Runtime.Keys.Press(key);
        Step();
        Runtime.Keys.Release(key);
        Step();
    }

    public GameObject? Find(string name) => Runtime.Find(name);

    public GameObject Require(string name) => Runtime.Find(name) ?? throw new InvalidOperationException($"No active object '{name}'.");

    public void Dispose()
    {
        Runtime.Dispose();
        // an in-memory host's folder exists only if something made it after all
        if (_ownedFolder is not null && Directory.Exists(_ownedFolder))
        {
            try
            {
                Directory.Delete(_ownedFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
