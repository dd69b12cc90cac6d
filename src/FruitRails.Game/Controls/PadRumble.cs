using FruitRails.Engine.Scenes;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Options;

namespace FruitRails.Game.Controls;

/// <summary>
/// The controller's rumble in a level: a strong short one for a bomb's blast, a softer longer one when the level
/// ends. None without a controller, or when the player turned rumble off or asked for reduced motion.
/// </summary>
public sealed class PadRumble : Component
{
    public static readonly (float Low, float High, float Seconds) Bomb = (1f, 0.6f, 0.35f);
    public static readonly (float Low, float High, float Seconds) LevelEnd = (0.4f, 0.4f, 0.5f);

    public IPlayControl? mController;

    private bool _wasStopped;

    /// <summary>Whether rumble may play now: a controller is there and the player wants it.</summary>
    public bool Allowed
    {
        get
        {
            GameOptions options = GameOptions.Of(Runtime);
            return Runtime.Pad.Connected && options.Rumble && !options.ReducedMotion;
        }
    }

    public void BombBlast() => Play(Bomb);

    public override void Update()
    {
        if (mController is null)
        {
            return;
        }
        bool stopped = mController.IsStopped;
        if (stopped && !_wasStopped)
        {
            Play(LevelEnd);
        }
        _wasStopped = stopped;
    }

    private void Play((float Low, float High, float Seconds) rumble)
    {
        if (Allowed)
        {
            Runtime.Pad.RequestRumble(rumble.Low, rumble.High, rumble.Seconds);
        }
    }
}
