namespace FruitRails.Engine.Input;

/// <summary>The key names controller buttons arrive under (the d-pad's directions and the triggers pressed past half way included).</summary>
public static class PadButtons
{
    public const string A = "PadA";
    public const string B = "PadB";
    public const string X = "PadX";
    public const string Y = "PadY";
    public const string Start = "PadStart";
    public const string Back = "PadBack";
    public const string LeftShoulder = "PadLB";
    public const string RightShoulder = "PadRB";
    public const string LeftTrigger = "PadLT";
    public const string RightTrigger = "PadRT";
    public const string Up = "PadUp";
    public const string Down = "PadDown";
    public const string Left = "PadLeft";
    public const string Right = "PadRight";

    /// <summary>The left stick pushed well into a direction: menus step their focus with these.</summary>
    public const string StickUp = "PadStickUp";
    public const string StickDown = "PadStickDown";
    public const string StickLeft = "PadStickLeft";
    public const string StickRight = "PadStickRight";
}
