namespace FruitRails.Game.Config;

/// <summary>Direction in which fruits travel along a rail's spline; stored by member name.</summary>
public enum MoveDirection
{
    Forward = 0,
    Backward = 1,
}
