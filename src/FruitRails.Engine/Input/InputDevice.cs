namespace FruitRails.Engine.Input;

/// <summary>The kinds of device a player gives input with (the prompts show the glyphs of the last one used).</summary>
public enum InputDevice
{
    /// <summary>Nothing yet since the start.</summary>
    None,
    /// <summary>Mouse or touch: the pointer and the mouse buttons.</summary>
    Mouse,
    Keyboard,
    Controller,
}
