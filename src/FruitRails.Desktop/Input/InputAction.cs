namespace FruitRails.Desktop.Input;

/// <summary>What a line of an input script does.</summary>
internal enum InputAction
{
    Press,
    Move,
    Release,
    /// <summary>Key down on its frame and up on the next.</summary>
    Key,
    KeyDown,
    KeyUp,
    Scroll,
    /// <summary>A controller button down on its frame and up on the next.</summary>
    Pad,
    PadDown,
    PadUp,
    /// <summary>The controller's left stick held at X, Y (raw, before the dead zone) until the next stick event.</summary>
    Stick,
    PadConnect,
    PadDisconnect,
    Resize,
    Screenshot,
    Layout,
    Quit,
}
