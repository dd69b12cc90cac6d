namespace FruitRails.Desktop.Input;

/// <summary>One timed line of an input script: at frame <see cref="Frame"/> (1 = the first frame), do <see cref="Action"/>.</summary>
/// <param name="World">X and Y are world units (through the camera of that frame) instead of window pixels.</param>
internal sealed record InputEvent(int Frame, InputAction Action, float X = 0, float Y = 0, bool World = false, string? Argument = null, int Line = 0);
