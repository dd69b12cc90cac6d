/*
 * Switches the game window between a windowed size and a borderless fullscreen, and stores the
 * user's choice. The remembered values are only read out here; a caller has to pass them to
 * ApplyWindowed or SetFullscreen for them to take effect. Toggle goes through SetFullscreen, which
 * falls back on ApplyWindowed when leaving fullscreen, while OnClientSizeChanged keeps the size to
 * return to up to date.
 */
using FruitRails.Engine.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FruitRails.Desktop.Windowing;

/// <summary>Windowed or borderless fullscreen (F11, Alt+Enter), and the windowed size, kept in the preferences.</summary>
internal sealed class WindowModes(GraphicsDeviceManager graphics, GameWindow window, Preferences preferences)
{
    public const string FullscreenKey = "desktop.fullscreen";
    public const string WidthKey = "desktop.width";
    public const string HeightKey = "desktop.height";

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>
    /// The size that leaving fullscreen restores. It starts at the default and follows
    /// ApplyWindowed and accepted resizes, not the preferences.
    /// </summary>
    private int _windowedWidth = DefaultWidth;
    private int _windowedHeight = DefaultHeight;

    public bool IsFullscreen => graphics.IsFullScreen;

    /// <summary>The remembered windowed size (or the default).</summary>
    public (int Width, int Height) RememberedSize =>
        (Math.Max(320, preferences.GetInt(WidthKey, DefaultWidth)), Math.Max(180, preferences.GetInt(HeightKey, DefaultHeight)));

    public bool RememberedFullscreen => preferences.GetInt(FullscreenKey, 0) == 1;

    public void ApplyWindowed(int width, int height)
    {
        _windowedWidth = width;
        _windowedHeight = height;
        graphics.IsFullScreen = false;
        window.IsBorderless = false;
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.ApplyChanges();
    }

    public void Toggle() => SetFullscreen(!graphics.IsFullScreen, remember: true);

    public void SetFullscreen(bool on, bool remember)
    {
        // Asking for the mode already in use changes nothing, the stored preference included.
        if (on == graphics.IsFullScreen)
        {
            return;
        }
        if (on)
        {
            // borderless at the desktop's own resolution: no mode switch, quick to leave again
            DisplayMode mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.HardwareModeSwitch = false;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
            graphics.ApplyChanges();
        }
        else
        {
            ApplyWindowed(_windowedWidth, _windowedHeight);
        }
        if (remember)
        {
            preferences.SetInt(FullscreenKey, on ? 1 : 0);
        }
    }

    /// <summary>Remembers a size the user dragged the window to.</summary>
    public void OnClientSizeChanged(int width, int height)
    {
        // In fullscreen the size is the desktop's and must not replace the windowed one; tiny
        // sizes are ignored too. A size of 200 by 100 is stored as it is, but RememberedSize
        // raises it to 320 by 180.
        if (graphics.IsFullScreen || width < 64 || height < 64)
        {
            return;
        }
        _windowedWidth = width;
        _windowedHeight = height;
        preferences.SetInt(WidthKey, width);
        preferences.SetInt(HeightKey, height);
    }
}
