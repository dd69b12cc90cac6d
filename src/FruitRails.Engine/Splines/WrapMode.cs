namespace FruitRails.Engine.Splines;

/// <summary>What a path controller does at the end of its path.</summary>
public enum WrapMode
{
    /// <summary>Goes on from the other end (from the start again going forwards).</summary>
    Loop,

    /// <summary>Stays at the end.</summary>
    Clamp,

    /// <summary>Turns round and goes back.</summary>
    PingPong,
}
