using FruitRails.Engine;
using Microsoft.Xna.Framework.Input;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace FruitRails.Desktop.Input;

/// <summary>
/// The controller of an input script: the script's pad events build a MonoGame <see cref="GamePadState"/> each frame,
/// which goes through the same <see cref="GamePadMapper"/> as a real controller's.
/// </summary>
internal sealed class ScriptPad
{
    private readonly GamePadMapper _mapper = new();
    private Buttons _buttons;
    private XnaVector2 _stick;
    private bool _connected;
    private bool _used;

    /// <summary>Script names of the pad's buttons ("A", "Start", "LT", "Up" for the d-pad, …).</summary>
    public static readonly IReadOnlyDictionary<string, Buttons> Names = new Dictionary<string, Buttons>(StringComparer.OrdinalIgnoreCase)
    {
        ["A"] = Buttons.A,
        ["B"] = Buttons.B,
        ["X"] = Buttons.X,
        ["Y"] = Buttons.Y,
        ["Start"] = Buttons.Start,
        ["Back"] = Buttons.Back,
        ["LB"] = Buttons.LeftShoulder,
        ["RB"] = Buttons.RightShoulder,
        ["LT"] = Buttons.LeftTrigger,
        ["RT"] = Buttons.RightTrigger,
        ["Up"] = Buttons.DPadUp,
        ["Down"] = Buttons.DPadDown,
        ["Left"] = Buttons.DPadLeft,
        ["Right"] = Buttons.DPadRight,
    };

    public void Connect(bool connected)
    {
        _used = true;
        _connected = connected;
        if (!connected)
        {
            _buttons = 0;
            _stick = XnaVector2.Zero;
        }
    }

    public void Down(string name)
    {
        Connect(true);
        _buttons |= Names[name];
    }

    public void Up(string name) => _buttons &= ~Names[name];

    public void Stick(float x, float y)
    {
        Connect(true);
        _stick = new XnaVector2(x, y);
    }

    /// <summary>Gives the runtime this frame's state (nothing until the script first uses the pad).</summary>
    public void Apply(Runtime runtime)
    {
        if (_used)
        {
            _mapper.Apply(State(), runtime);
        }
    }

    public GamePadState State()
    {
        if (!_connected)
        {
            return GamePadState.Default;
        }
        var triggers = new GamePadTriggers((_buttons & Buttons.LeftTrigger) != 0 ? 1f : 0f, (_buttons & Buttons.RightTrigger) != 0 ? 1f : 0f);
        static ButtonState S(bool down) => down ? ButtonState.Pressed : ButtonState.Released;
        var dpad = new GamePadDPad(S((_buttons & Buttons.DPadUp) != 0), S((_buttons & Buttons.DPadDown) != 0),
            S((_buttons & Buttons.DPadLeft) != 0), S((_buttons & Buttons.DPadRight) != 0));
        Buttons plain = _buttons & ~(Buttons.LeftTrigger | Buttons.RightTrigger | Buttons.DPadUp | Buttons.DPadDown | Buttons.DPadLeft | Buttons.DPadRight);
        return new GamePadState(new GamePadThumbSticks(_stick, XnaVector2.Zero), triggers, new GamePadButtons(plain), dpad);
    }
}
