using FruitRails.Engine.Time;

namespace FruitRails.Engine.Routines;

/// <summary>Waits unscaled seconds: runs on while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IYieldInstruction
{
    private float _left = seconds;
    private bool _first = true;

    public bool KeepWaiting(GameTime time)
    {
        if (_first)
        {
            _first = false;
            return _left > 0;
        }
        _left -= time.UnscaledDeltaTime;
        return _left > 1e-6f;
    }
}
