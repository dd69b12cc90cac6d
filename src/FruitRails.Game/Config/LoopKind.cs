namespace FruitRails.Game.Config;

/// <summary>Loop kind of the gun's motion tween; stored by member name.</summary>
public enum LoopKind
{
    Restart = 0,
    Yoyo = 1,
    Incremental = 2,
}
