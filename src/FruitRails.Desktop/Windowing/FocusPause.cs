namespace FruitRails.Desktop.Windowing;

/// <summary>
/// Pauses the game while the window is in the background or minimised by not stepping the runtime at all, so
/// no game state (time scale included) is touched and nothing needs restoring; sound is muted meanwhile.
/// </summary>
internal sealed class FocusPause(Action<bool> mute)
{
    public bool IsPaused { get; private set; }

    /// <summary>Answers whether the runtime should step this frame.</summary>
    public bool Update(bool windowActive)
    {
        if (windowActive == !IsPaused)
        {
            return windowActive;
        }
        IsPaused = !windowActive;
        mute(IsPaused);
        return windowActive;
    }
}
