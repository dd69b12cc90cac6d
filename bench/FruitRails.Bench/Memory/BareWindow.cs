using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FruitRails.Bench.Memory;

/// <summary>
/// The yardstick of the memory lines: a bare MonoGame DesktopGL window (same back buffer and stencil as the game)
/// with one SpriteBatch drawing a given number of 64×64 sprites for a given number of frames, then its peak
/// resident memory.
/// </summary>
internal sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    private readonly int _sprites;
    private readonly int _frames;
    private SpriteBatch? _batch;
    private Texture2D? _texture;
    private int _frame;

    public BareWindow(int sprites, int frames, int width, int height)
    {
        _sprites = sprites;
        _frames = frames;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
        };
        IsFixedTimeStep = false;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _texture = new Texture2D(GraphicsDevice, 64, 64);
        var pixels = new Color[64 * 64];
        Array.Fill(pixels, Color.Orange);
        _texture.SetData(pixels);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        _batch!.Begin();
        int width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        for (int i = 0; i < _sprites; i++)
        {
            // spread over the window, moving a little each frame
            var at = new Vector2((i * 37 + _frame) % width, (i * 53 + (_frame / 2)) % height);
            _batch.Draw(_texture, at, Color.White);
        }
        _batch.End();
        base.Draw(gameTime);
        if (++_frame >= _frames)
        {
            Exit();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _batch?.Dispose();
            _texture?.Dispose();
        }
        base.Dispose(disposing);
    }
}
