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
    Resize,
    Screenshot,
    Layout,
    Quit,
}
