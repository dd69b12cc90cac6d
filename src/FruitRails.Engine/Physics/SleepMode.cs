namespace FruitRails.Engine.Physics;

/// <summary>Whether a dynamic body may fall asleep when it comes to rest.</summary>
public enum SleepMode
{
    /// <summary>Always awake: use for bodies that code moves while they are at rest.</summary>
    NeverSleep,

    /// <summary>Starts awake and sleeps after about half a second at rest.</summary>
    StartAwake,

    /// <summary>Starts asleep until something touches or moves it.</summary>
    StartAsleep,
}
