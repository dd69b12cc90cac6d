namespace FruitRails.Engine.Tweens;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType : byte
{
    /// <summary>Every cycle plays from the start value to the end value.</summary>
    Restart,

    /// <summary>Cycles alternate forwards and backwards.</summary>
    Yoyo,

    /// <summary>Every cycle continues from where the last one ended, adding the same change again.</summary>
    Incremental,
}
