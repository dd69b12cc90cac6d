using FruitRails.Engine.Time;

namespace FruitRails.Engine.Routines;

/// <summary>Waits scaled seconds: stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : IYieldInstruction
{
    private float _left = seconds;
    private bool _first = true;

    public bool KeepWaiting(GameTime time)
    {
        if (_first)
        {
            // the frame that yields does not count toward the wait
            _first = false;
            return _left > 0;
        }
        _left -= time.DeltaTime;
        return _left > 1e-6f;
    }
}
