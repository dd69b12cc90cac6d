using FruitRails.Engine.Routines;
using FruitRails.Engine.Time;

namespace FruitRails.Engine.Tweens;

/// <summary>Keeps a routine waiting while its tween is alive and not yet complete.</summary>
internal sealed class TweenCompletion(Tween tween) : IYieldInstruction
{
    public bool KeepWaiting(GameTime time) => tween.IsActive && !tween.IsComplete;
}
