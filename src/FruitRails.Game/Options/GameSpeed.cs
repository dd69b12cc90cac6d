using FruitRails.Engine.Scenes;

namespace FruitRails.Game.Options;

/// <summary>
/// Runs the play scene at the chosen game speed: the one owner of the time scale's running value. Pauses and time
/// stops still set 0 and resumes still set 1; this turns a 1 into the chosen factor before the next frame's time is
/// taken, so the level's clock, rails, gun, bullets and routines all run at exactly that factor and a pause restores
/// it exactly. Leaving the scene hands normal time back.
/// </summary>
public sealed class GameSpeed : Component
{
    // the running scale this component set last; 1 until it set one
    private float _applied = 1f;

    /// <summary>The factor game time runs at while it runs.</summary>
    public float Factor =>
        Replays.ReplayChannel.Of(Runtime).Playback is { } playback ? playback.SpeedFactor : GameOptions.Of(Runtime).SpeedFactor;

    public override void Awake() => Apply();

    public override void Update() => Apply();

    public override void LateUpdate() => Apply();

    public override void OnDestroy()
    {
        if (Runtime.Time.TimeScale == _applied)
        {
            Runtime.Time.TimeScale = 1f;
        }
    }

    private void Apply()
    {
        float scale = Runtime.Time.TimeScale;
        float factor = Factor;
        // 0 is a pause, restored later to the running value it replaced: that value is 1 or the last factor
        if (scale == 0f)
        {
            return;
        }
        if (scale != factor && (scale == 1f || scale == _applied))
        {
            Runtime.Time.TimeScale = factor;
            scale = factor;
        }
        if (scale == factor)
        {
            _applied = factor;
        }
    }
}
