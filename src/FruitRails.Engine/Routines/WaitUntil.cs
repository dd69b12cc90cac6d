using FruitRails.Engine.Time;

namespace FruitRails.Engine.Routines;

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting(GameTime time) => !condition();
}
