using System.Globalization;
using System.Security.Cryptography;
using FruitRails.Desktop.Audio;
using FruitRails.Desktop.Fonts;
using FruitRails.Desktop.Host;
using FruitRails.Desktop.Input;
using FruitRails.Desktop.Rendering;
using FruitRails.Desktop.Windowing;
using FruitRails.Engine;
using FruitRails.Engine.Audio;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Storage;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Progress;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace FruitRails.Desktop;

/// <summary>
/// The window: runs the engine one fixed 1/60 s step per frame, feeds it mouse, touch and keys, draws its scene
/// letterboxed, plays its sound, pauses in the background, and serves scripted runs (frames, input, screenshots).
/// </summary>
internal sealed class DesktopGame : Microsoft.Xna.Framework.Game, IScriptHost
{
    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Runtime _runtime;
    private readonly WindowModes _modes;
    private readonly DesktopInput _input = new();
    private readonly LivePad _pad = new();
    private readonly InputPlayer? _player;
    private readonly List<string> _pendingShots = [];
    private readonly List<string> _pendingLayouts = [];
    private readonly FocusPause _focus;
    private SceneRenderer? _renderer;
    private FontService? _fonts;
    private IAudioDevice _audio = new SilentAudioDevice();
    private int _frame;
    private readonly YoungGenerationCap _youngCap = new();
    private bool _quitAfterDraw;
    private bool _firstFramePresented;
    private ArtCacheFill? _cacheFill;
    private bool _giveBackAfterDraw;
    private long _uploadedAtLastGiveBack;

    public DesktopGame(DesktopOptions options)
    {
        _options = options;
        AppFolders folders = AppFolders.Default(options.DataDir);
        EngineLog log = EngineLog.ToFile(folders.PersistentDataPath, verbose: options.Verbose);
        // a free run of play takes a new seed from the system's entropy
        _runtime = new Runtime(new RuntimeOptions
        {
            Folders = folders,
            Log = log,
            HttpHandler = options.Host?.Server.CreateHttpHandler(),
            RunSeeds = static () => BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)),
        });
        options.Host?.Apply(_runtime, Exit);
        _graphics = new GraphicsDeviceManager(this)
        {
            // the stencil buffer is what sprite masks draw into
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = !options.Scripted && !options.NoVsync,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        _modes = new WindowModes(_graphics, Window, _runtime.Preferences);
        (int w, int h) = options.Size ?? _modes.RememberedSize;
        _graphics.PreferredBackBufferWidth = w;
        _graphics.PreferredBackBufferHeight = h;
        IsFixedTimeStep = !options.Scripted || options.Realtime;
        TargetElapsedTime = TimeSpan.FromSeconds(Runtime.DefaultFrameSeconds);
        IsMouseVisible = true;
        Window.Title = "FruitRails";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => _modes.OnClientSizeChanged(Window.ClientBounds.Width, Window.ClientBounds.Height);
        _focus = new FocusPause(muted =>
        {
            if (_audio is OpenAlAudioDevice al)
            {
                al.Muted = muted;
            }
        });
        if (options.Input is { } script)
        {
            _player = new InputPlayer(InputScript.Load(script));
        }
    }

    public Runtime Runtime => _runtime;

    /// <summary>The exit code Program returns (non-zero when the start scene did not exist).</summary>
    public int ExitCode { get; private set; }

    public void Resize(int width, int height) => _modes.ApplyWindowed(width, height);

    public void Screenshot(string path) => _pendingShots.Add(path);

    public void Layout(string path) => _pendingLayouts.Add(path);

    public void Quit() => _quitAfterDraw = true;

    public void ReportMemory(string label)
    {
        if (_renderer is not null && _fonts is not null)
        {
            _runtime.Log.Info(Diagnostics.MemoryReport.Line(label, _renderer.Textures, _fonts, _renderer.Items));
            _runtime.Log.Info($"Textures {label}: {string.Join(' ', _renderer.Textures.Keys.Order(StringComparer.Ordinal))}");
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (_options.Fullscreen)
        {
            _modes.SetFullscreen(true, remember: false);
        }
        else if (!_options.Windowed && !_options.Scripted && _options.Size is null && _modes.RememberedFullscreen)
        {
            _modes.SetFullscreen(true, remember: false);
        }
    }

    protected override void LoadContent()
    {
        // pages painted for the first frame are stored once it is on screen
        ArtCacheWrites.Hold();
        _fonts = FontService.Load(_runtime.Log);
        _runtime.Log.Info($"Fonts: {string.Join(", ", _fonts.Files)}");
        _runtime.UI.TextMeasurer = _fonts;
        _renderer = new SceneRenderer(GraphicsDevice, _fonts) { Textures = { CollectAfterLargeUploads = true } };
        _runtime.Scenes.SceneLoaded += loaded =>
        {
            _renderer.Textures.SceneLoaded(loaded.Name);
            // the scene just left is garbage now: gone before the new one's first frames add theirs
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            _giveBackAfterDraw = true;
        };
        // the art's backdrops are painted at the window's resolution
        SyncScreenSize();
        ArtSet art = GameArt.Load(_runtime);
        _renderer.DefaultParticle = art.Sprites.GetValueOrDefault("particle");
        string start = SceneCatalog.RegisterAll(_runtime);
        string scene = _options.Scene ?? start;
        if (!_runtime.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"No scene '{scene}'. Scenes: {string.Join(", ", _runtime.Scenes.Names.Order(StringComparer.Ordinal))}");
            ExitCode = 2;
            Exit();
            return;
        }
        if (_options.Level is { } level)
        {
            LevelStart.Store(_runtime.Preferences, level);
        }
        if (_options.NoReplays)
        {
            Game.Replays.ReplayChannel.Of(_runtime).Record = false;
        }
        if (_options.Replay is { } replayPath)
        {
            if (ReplayWatch.Prepare(_runtime, replayPath) is not { } replayScene)
            {
                ExitCode = 2;
                Exit();
                return;
            }
            scene = replayScene;
        }
        // opened once the art is drawn, so that what it plays starts with the first scene
        _audio = _options.Mute ? new SilentAudioDevice() : OpenAlAudioDevice.Open(_runtime.Log);
        _runtime.Audio = _audio;
        if (_audio is OpenAlAudioDevice device)
        {
            // lets a recording of the output be cut by scene
            _runtime.Scenes.SceneLoaded += s => _runtime.Log.Debug(string.Create(CultureInfo.InvariantCulture,
                $"Audio: scene {s.Name} at {device.OutputSeconds:0.000} s of output"));
        }
        SyncScreenSize();
        _runtime.Scenes.LoadSceneNow(scene);
    }

    protected override void Update(GameTime gameTime)
    {
        if (ExitCode != 0)
        {
            // an Exit asked for while content loads can be lost before the loop runs; ask again until it holds
            Exit();
            return;
        }
        SyncScreenSize();
        if (_player is null)
        {
            (float sx, float sy) = WindowToBuffer();
            _input.Update(_runtime, sx, sy, IsActive);
            _pad.Update(_runtime);
            HandleWindowKeys();
        }
        else if (_runtime.Pad.TakeRumble() is { } rumble)
        {
            // a script has no motor to drive: the rumble asked for is written down instead
            _runtime.Log.Info(FormattableString.Invariant($"Rumble: {rumble.Low:0.##} {rumble.High:0.##} {rumble.Seconds:0.##} s"));
        }
        bool step = _options.Scripted || _focus.Update(IsActive);
        // a scripted soak may step several frames per frame drawn; each still steps 1/60 s
        for (int i = 0; step && ExitCode == 0 && i < (_options.Scripted ? _options.StepsPerFrame : 1); i++)
        {
            _frame++;
            _player?.Apply(_frame, _runtime, this);
            SyncScreenSize();
            _runtime.Step(Runtime.DefaultFrameSeconds);
            _youngCap.AfterFrame();
            (_audio as OpenAlAudioDevice)?.Update();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_renderer is null)
        {
            return;
        }
        SyncScreenSize();
        _renderer.Draw(_runtime);
        foreach (string path in _pendingShots)
        {
            string written = Windowing.Screenshot.Save(GraphicsDevice, path);
            _runtime.Log.Info($"Screenshot {written}");
        }
        _pendingShots.Clear();
        foreach (string path in _pendingLayouts)
        {
            Windowing.LayoutDump.Append(_runtime, _fonts!, _frame, path);
        }
        _pendingLayouts.Clear();
        if (_options.Frames is { } frames && _frame >= frames)
        {
            _quitAfterDraw = true;
        }
        if (_quitAfterDraw && _options.Screenshot is { } last)
        {
            Windowing.Screenshot.Save(GraphicsDevice, last);
        }
        base.Draw(gameTime);
        if (_quitAfterDraw)
        {
            Exit();
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!_firstFramePresented && _renderer is not null)
        {
            _firstFramePresented = true;
            // start-up as a player sees it; bench/run reads this line
            double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            _runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame presented {ms:F0} ms after the process started"));
            // the pages no scene has drawn yet go into the cache meanwhile
            ArtCacheWrites.Resume();
            _cacheFill = ArtCacheFill.Start(_runtime);
        }
        GiveBackMemory();
    }

    /// <summary>
    /// After a scene loads, and after frames that uploaded pages: the buffers they came in (several MB each, gone to
    /// the GPU) and the old scene are garbage; a full collection once the frame is on screen gives their memory
    /// back, where the collector would keep it for allocations that never come.
    /// </summary>
    private void GiveBackMemory()
    {
        const long Threshold = 8L << 20;
        long uploaded = _renderer?.Textures.UploadedBytes ?? 0;
        if (_giveBackAfterDraw || uploaded - _uploadedAtLastGiveBack >= Threshold)
        {
            _giveBackAfterDraw = false;
            _uploadedAtLastGiveBack = uploaded;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _runtime.Preferences.Save();
            _cacheFill?.Dispose();
            ArtCacheWrites.WaitAll();
            _renderer?.Dispose();
            _fonts?.Dispose();
            _runtime.Dispose();
        }
        base.Dispose(disposing);
    }

    /// <summary>The camera sees the real back buffer (what a resize or a high-DPI screen made of it).</summary>
    private void SyncScreenSize()
    {
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        _runtime.Camera.ScreenSize = new System.Numerics.Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
        if (_renderer is not null)
        {
            _renderer.Textures.ScreenPixelsPerUnit = _runtime.Camera.Scale;
        }
    }

    /// <summary>Window coordinates (what the mouse reports) to back-buffer pixels.</summary>
    private (float X, float Y) WindowToBuffer()
    {
        Rectangle client = Window.ClientBounds;
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        return (client.Width > 0 ? (float)pp.BackBufferWidth / client.Width : 1f, client.Height > 0 ? (float)pp.BackBufferHeight / client.Height : 1f);
    }

    private void HandleWindowKeys()
    {
        foreach (XnaKeys key in _input.PressedThisFrame)
        {
            if (key == XnaKeys.F11 || (key == XnaKeys.Enter && DesktopInput.AltDown()))
            {
                _modes.Toggle();
            }
            else if (key == XnaKeys.F12)
            {
                string name = string.Create(CultureInfo.InvariantCulture, $"fruitrails-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                _pendingShots.Add(Path.Combine(_runtime.Folders.PersistentDataPath, "screenshots", name));
            }
        }
    }
}
