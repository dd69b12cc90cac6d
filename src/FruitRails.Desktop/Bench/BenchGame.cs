using System.Diagnostics;
using System.Globalization;
using System.Text;
using FruitRails.Desktop.Rendering;
using FruitRails.Desktop.Fonts;
using FruitRails.Engine;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Storage;
using FruitRails.Game.Assets.Art;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FruitRails.Desktop.Bench;

/// <summary>
/// Drawing benchmark in a real window without vsync: the same animated scene drawn in alternating blocks by the
/// engine's draw path and by a bare SpriteBatch loop, so both see the same machine state; frame times are taken
/// from one presented frame to the next.
/// </summary>
internal sealed class BenchGame : Microsoft.Xna.Framework.Game
{
    public const int Sprites = 1500;
    public const int Labels = 200;
    private const int WarmupFrames = 90;
    private const int BlockFrames = 60;
    private const int Rounds = 6;

    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Runtime _runtime;
    private readonly Stopwatch _clock = new();
    private readonly List<double>[] _times = [[], []];
    private readonly List<int>[] _calls = [[], []];
    private readonly List<double>[] _cpu = [[], []];
    private int _textureSwitches;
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
        _runtime.Scenes.Register("bench", r => BenchScene.Build(r, art, Sprites, Labels));
        _runtime.Camera.ScreenSize = new System.Numerics.Vector2(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        _runtime.Scenes.LoadSceneNow("bench");
        _runtime.Step();
        _bare = new BareSpriteBatchLoop(GraphicsDevice, _renderer.Textures, _fonts, _runtime);
        _clock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        _runtime.Step();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        int index = _frame - WarmupFrames;
        int mode = index < 0 ? _frame % 2 : index / BlockFrames % 2;
        // the time since the last frame belongs to the frame drawn then (the previous mode)
        if (index > 0 && index % BlockFrames != 0)
        {
            int previous = (index - 1) / BlockFrames % 2;
            _times[previous].Add(now - _last);
        }
        _last = now;
        double before = _clock.Elapsed.TotalMilliseconds;
        if (mode == 0)
        {
            _renderer!.Draw(_runtime);
            _calls[0].Add(_renderer.DrawCalls);
            _textureSwitches = Math.Max(_textureSwitches, _renderer.TextureSwitches);
        }
        else
        {
            _bare!.Draw(_runtime);
            _calls[1].Add((int)GraphicsDevice.Metrics.DrawCount);
        }
        if (index >= 0)
        {
            _cpu[mode].Add(_clock.Elapsed.TotalMilliseconds - before);
        }
        _frame++;
        if (index >= BlockFrames * 2 * Rounds)
        {
            Report();
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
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
        var text = new StringBuilder();
        CultureInfo inv = CultureInfo.InvariantCulture;
        text.AppendLine(inv, $"window {pp.BackBufferWidth}x{pp.BackBufferHeight}, vsync off, {Sprites} sprites, {Labels} labels, renderer {GraphicsAdapter.DefaultAdapter.Description}");
        text.AppendLine(inv, $"engine draw path : {ours:0.00} ms/frame ({1000 / ours:0} fps), draw calls {_calls[0].Max()} per frame, texture switches {_textureSwitches}");
        text.AppendLine(inv, $"bare SpriteBatch : {bare:0.00} ms/frame ({1000 / bare:0} fps), draw calls {(_calls[1].Count > 0 ? _calls[1].Max() : 0)} per frame");
        text.AppendLine(inv, $"ratio            : {ours / bare:0.000}");
        text.AppendLine(inv, $"submission (CPU) : engine {Median(_cpu[0]):0.00} ms, bare {Median(_cpu[1]):0.00} ms");
        if (_options.Bench is "-" or "")
        {
            Console.Write(text);
        }
        else
        {
            File.WriteAllText(_options.Bench!, text.ToString());
            Console.Write(text);
        }
        ExitCode = _calls[0].Max() <= _textureSwitches ? 0 : 3;
    }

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
