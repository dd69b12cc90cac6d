using FruitRails.Engine;
using FruitRails.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace FruitRails.Desktop.Input;

/// <summary>
/// The real controller: the first connected one (SDL's controller database names its buttons, so any known pad maps
/// the same), read each frame, so one plugged in mid-level works at once; it also plays the rumble the game asks for.
/// </summary>
internal sealed class LivePad
{
    private readonly GamePadMapper _mapper = new();
    private int _index = -1;
    private int _rumbleFramesLeft;

    public void Update(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GamePadState state = Read();
        _mapper.Apply(state, runtime);
        PlayRumble(runtime);
    }

    private GamePadState Read()
    {
        if (_index >= 0)
        {
            GamePadState held = GamePad.GetState(_index, GamePadDeadZone.None);
            if (held.IsConnected)
            {
                return held;
            }
            _index = -1;
        }
        int count = Math.Min(GamePad.MaximumGamePadCount, 4);
        for (int i = 0; i < count; i++)
        {
            GamePadState state = GamePad.GetState(i, GamePadDeadZone.None);
            if (state.IsConnected)
            {
                _index = i;
                return state;
            }
        }
        return GamePadState.Default;
    }

    private void PlayRumble(Runtime runtime)
    {
        if (runtime.Pad.TakeRumble() is { } rumble && _index >= 0)
        {
            GamePad.SetVibration(_index, rumble.Low, rumble.High);
            _rumbleFramesLeft = Math.Max(1, (int)MathF.Ceiling(rumble.Seconds * 60f));
            return;
        }
        if (_rumbleFramesLeft > 0 && --_rumbleFramesLeft == 0 && _index >= 0)
        {
            GamePad.SetVibration(_index, 0f, 0f);
        }
    }
}
