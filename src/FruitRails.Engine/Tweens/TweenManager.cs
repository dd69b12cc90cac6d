using FruitRails.Engine.Time;

namespace FruitRails.Engine.Tweens;

/// <summary>Runs every live tween once per frame, in scaled or unscaled time. (Being filled in.)</summary>
public sealed class TweenManager
{
    private readonly Runtime _runtime;

    internal TweenManager(Runtime runtime) => _runtime = runtime;

    internal void Update(GameTime time)
    {
        _ = _runtime;
        _ = time;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int KillTarget(object target)
    {
        _ = target;
        return 0;
    }
}
