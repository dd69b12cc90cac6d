using FruitRails.Engine.Scenes;
using FruitRails.Game.Collaboration;

namespace FruitRails.Game.Gun;

/// <summary>How fast the level's gun turns, measured frame by frame, so the aim assist can forgive a press by time.</summary>
public sealed class BarrelTurn : Component
{
    public IPlayControl? mController;

    private GameObject? _gun;
    private float _lastAngle;

    /// <summary>Degrees per second of game time the gun turned in the last frame that ran (0 before it has turned).</summary>
    public float DegreesPerSecond { get; private set; }

    public override void LateUpdate()
    {
        if (mController?.Gun is not { IsDestroyed: false } gun)
        {
            _gun = null;
            DegreesPerSecond = 0f;
            return;
        }
        float angle = gun.Transform.Angle;
        float step = Runtime.Time.DeltaTime;
        if (gun == _gun && step > 0f)
        {
            DegreesPerSecond = MathF.Abs(MathF.IEEERemainder(angle - _lastAngle, 360f)) / step;
        }
        _gun = gun;
        _lastAngle = angle;
    }
}
