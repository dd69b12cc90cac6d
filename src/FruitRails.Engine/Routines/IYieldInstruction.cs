using FruitRails.Engine.Time;

namespace FruitRails.Engine.Routines;

/// <summary>Something a routine can wait on; polled once per frame.</summary>
public interface IYieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting(GameTime time);
}
