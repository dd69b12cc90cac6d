/*
 * Measures the engine's renderer against BareSpriteBatchLoop on the same scenes and reports both.
 * LoadContent lists the cases and begins the first; from then on Draw drives everything by the
 * frame counter: warm-up, then blocks that alternate between the two paths, then Report and either
 * the next case or Finish and Exit. Begin loads a scene and clears the counters, while the report
 * text and _overBudget gather over all cases. ExitCode has its final value only after Finish.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using FruitRails.Desktop.Fonts;
using FruitRails.Desktop.Rendering;
using FruitRails.Engine;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Storage;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Game.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FruitRails.Desktop.Bench;

/// <summary>
/// Drawing benchmark in a real window without vsync: each scene (the showcase's pieces scaled up, then the busiest
/// level in play when a level file ships) drawn in alternating blocks by the engine's draw path and by a bare
/// SpriteBatch loop, so both see the same machine state; frame times are taken from one presented frame to the next.
/// </summary>
internal sealed class BenchGame : Microsoft.Xna.Framework.Game
{
    public const int Sprites = 1500;
    public const int Labels = 200;
    private const int WarmupFrames = 90;
    private const int BlockFrames = 60;
    private const int Rounds = 6;
    /// <summary>
    /// Counted from zero, so this is level 50.
    /// </summary>
    private const int BusiestLevelIndex = 49;
    private const int FillFrames = 60 * 30;

    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Runtime _runtime;
    private readonly Stopwatch _clock = new();
    private readonly List<(string Title, string Scene, Action? Prepare)> _cases = [];
    private readonly StringBuilder _report = new();
    /// <summary>
    /// In this and the next two lists, entry 0 is the engine's path and entry 1 the bare loop.
    /// </summary>
    private List<double>[] _times = [[], []];
    private List<int>[] _calls = [[], []];
    private List<double>[] _cpu = [[], []];
    private int _case;
    private bool _overBudget;
    private int _textureSwitches;
    private int _quads;
    private int _pages;
    private SceneRenderer? _renderer;
    private FontService? _fonts;
    private BareSpriteBatchLoop? _bare;
    private int _frame;
    private double _last;

    public BenchGame(DesktopOptions options)
    {
        _options = options;
        string data = options.DataDir ?? Path.Combine(Path.GetTempPath(), "fruitrails-bench");
        var folders = AppFolders.Default(data);
        _runtime = new Runtime(new RuntimeOptions { Folders = folders, Log = new EngineLog(null) });
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = options.Size?.Width ?? 1280,
            PreferredBackBufferHeight = options.Size?.Height ?? 720,
        };
        // With a fixed time step the game would wait for its target rate, and the frame times
        // would show that wait instead of the drawing.
        IsFixedTimeStep = false;
        Window.Title = "FruitRails bench";
    }

    public int ExitCode { get; private set; }

    protected override void LoadContent()
    {
        _fonts = FontService.Load(_runtime.Log);
        _runtime.UI.TextMeasurer = _fonts;
        _renderer = new SceneRenderer(GraphicsDevice, _fonts);
        ArtSet art = GameArt.Load(_runtime);
        _renderer.DefaultParticle = art.Sprites.GetValueOrDefault("particle");
        _runtime.Scenes.Register("bench", r => BenchScene.Build(r, art, Sprites, Labels));
        _cases.Add(($"{Sprites} sprites, {Labels} labels", "bench", null));
        if (File.Exists(Path.Combine(_runtime.Folders.StreamingAssetsPath, ConstDef.CFG_LEVEL_PATH_1)))
        {
            GameScenes.RegisterAll(_runtime);
            _cases.Add(("the busiest level (level 50 of the shipped level file, in play, stood still)", ConstDef.SCENE_MAIN_EN, PrepareBusiestLevel));
        }
        // Set before Begin, which already steps the runtime with this camera.
        _runtime.Camera.ScreenSize = new System.Numerics.Vector2(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        Begin(0);
        _clock.Start();
    }

    /// <summary>Loads a case's scene, readies it, and starts its warm-up and blocks afresh.</summary>
    private void Begin(int index)
    {
        _case = index;
        (_, string scene, Action? prepare) = _cases[index];
        // PrepareBusiestLevel leaves the time scale at 0, which would hold the next scene still.
        _runtime.Time.TimeScale = 1f;
        if (prepare is not null)
        {
            // Written before the load, so that the scene finds the level number when it starts.
            _runtime.Preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL, BusiestLevelIndex);
        }
        _runtime.Scenes.LoadSceneNow(scene);
        _runtime.Step();
        prepare?.Invoke();
        _bare?.Dispose();
        // Made only after the load, the step and the preparation, because it collects its objects
        // once, in the constructor.
        _bare = new BareSpriteBatchLoop(GraphicsDevice, _renderer!.Textures, _fonts!, _runtime);
        _times = [[], []];
        _calls = [[], []];
        _cpu = [[], []];
        _textureSwitches = 0;
        _quads = 0;
        _pages = 0;
        // Starts the warm-up again, so the time spent loading falls into no measured frame.
        _frame = 0;
    }

    /// <summary>
    /// Plays the level until its rails have filled, then stops scaled time: both paths then draw the same sprites
    /// every frame (the set of objects no longer changes), and the engine path still collects and sorts each frame.
    /// </summary>
    private void PrepareBusiestLevel()
    {
        MainController? game = _runtime.Find("GameController")?.GetComponent<MainController>();
        // Waits at most 600 steps for play to begin, and not at all when no controller is found;
        // the fill below runs in either case.
        for (int i = 0; i < 600 && game is { mGameState: not MainController.EPlayState.EPlaying }; i++)
        {
            _runtime.Step();
        }
        for (int i = 0; i < FillFrames; i++)
        {
            _runtime.Step();
        }
        _runtime.Time.TimeScale = 0f;
    }

    protected override void Update(GameTime gameTime)
    {
        _runtime.Step();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        // Negative during the 90 warm-up frames, zero at the first measured one.
        int index = _frame - WarmupFrames;
        // Warm-up switches path every frame, so each gets 45 frames. After it, indices 0 to 59 are
        // the engine's, 60 to 119 the bare loop's, and so on.
        int mode = index < 0 ? _frame % 2 : index / BlockFrames % 2;
        // the time since the last frame belongs to the frame drawn then (the previous mode)
        if (index > 0 && index % BlockFrames != 0)
        {
            // The first frame of a block is skipped above, since its interval began in the other
            // path's block. A block of 60 frames thus gives 59 times.
            int previous = (index - 1) / BlockFrames % 2;
            _times[previous].Add(now - _last);
        }
        _last = now;
        // Taken again right before drawing: this span covers only the CPU work of issuing the
        // frame, while _times covers everything between two frames.
        double before = _clock.Elapsed.TotalMilliseconds;
        if (mode == 0)
        {
            _renderer!.Draw(_runtime);
            _calls[0].Add(_renderer.DrawCalls);
            _textureSwitches = Math.Max(_textureSwitches, _renderer.TextureSwitches);
            _quads = Math.Max(_quads, _renderer.Quads);
            _pages = Math.Max(_pages, _renderer.TexturesUsed);
        }
        else
        {
            _bare!.Draw(_runtime);
            // The bare loop keeps no count of its own, so the graphics device's count for the
            // current frame is used.
            _calls[1].Add((int)GraphicsDevice.Metrics.DrawCount);
        }
        if (index >= 0)
        {
            _cpu[mode].Add(_clock.Elapsed.TotalMilliseconds - before);
        }
        _frame++;
        // Six rounds of two blocks are 720 frames. The frame with index 720 ends the case; it adds
        // no frame time, being the first of a block.
        if (index >= BlockFrames * 2 * Rounds)
        {
            Report();
            if (_case + 1 < _cases.Count)
            {
                Begin(_case + 1);
            }
            else
            {
                Finish();
                Exit();
            }
        }
        base.Draw(gameTime);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // Goes before the renderer, whose textures it draws with; base.Dispose comes last,
            // after everything that uses the graphics device.
            _bare?.Dispose();
            _renderer?.Dispose();
            _fonts?.Dispose();
            _runtime.Dispose();
        }
        base.Dispose(disposing);
    }

    private void Report()
    {
        double ours = Median(_times[0]);
        double bare = Median(_times[1]);
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        CultureInfo inv = CultureInfo.InvariantCulture;
        // The highest count of any frame, warm-up included, as are the switch, quad and texture
        // figures.
        int calls = _calls[0].Max();
        _report.AppendLine(inv, $"scene: {_cases[_case].Title}");
        _report.AppendLine(inv, $"window {pp.BackBufferWidth}x{pp.BackBufferHeight}, vsync off, {_renderer!.Items} items drawn, renderer {GraphicsAdapter.DefaultAdapter.Description}");
        // Frames per second come from the median time: 4 ms gives 250.
        _report.AppendLine(inv, $"engine draw path : {ours:0.00} ms/frame ({1000 / ours:0} fps), draw calls {calls} per frame, texture switches {_textureSwitches}, quads {_quads}, textures {_pages}");
        _report.AppendLine(inv, $"bare SpriteBatch : {bare:0.00} ms/frame ({1000 / bare:0} fps), draw calls {(_calls[1].Count > 0 ? _calls[1].Max() : 0)} per frame");
        _report.AppendLine(inv, $"ratio            : {ours / bare:0.000}");
        _report.AppendLine(inv, $"submission (CPU) : engine {Median(_cpu[0]):0.00} ms, bare {Median(_cpu[1]):0.00} ms");
        // The engine's path may not issue more draw calls than it switches textures: 12 calls
        // against 10 switches is over. Once set, the flag stays for the remaining cases.
        _overBudget |= calls > _textureSwitches;
    }

    private void Finish()
    {
        string text = _report.ToString();
        // With "-" or an empty value the report goes only to the console; otherwise the value is
        // the path of the file to write as well.
        if (_options.Bench is not ("-" or ""))
        {
            File.WriteAllText(_options.Bench!, text);
        }
        Console.Write(text);
        // A calling script can tell from 3 that some case went over its draw call budget; the
        // frame times do not affect the code.
        ExitCode = _overBudget ? 3 : 0;
    }

    /// <summary>
    /// A median, so that a few slow frames do not sway the result. For an even count it takes the
    /// upper middle value (1, 2, 3, 4 gives 3), and an empty list gives NaN.
    /// </summary>
    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
