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
    /// <summary>Loads the named scene at the end of the frame.</summary>
    Scene,
    /// <summary>Sets an integer preference (the level a play scene starts, for one).</summary>
    Pref,
    /// <summary>Writes the process's memory figures to the log under a label.</summary>
    Memory,
}
