using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Game.Play;

/// <summary>What a fruit tells the play controller.</summary>
public interface ObstacleListener
{
    /// <summary>A live bullet hit <paramref name="obstacle"/>; it is scored.</summary>
    void OnObstacleCollinsion(GameObject obstacle, Collision2D? collision);

    /// <summary>A loose fruit of rail <paramref name="index"/> touched another at <paramref name="pt2d"/>; fails the level when the rail is full.</summary>
    bool isFull(int index, Vector2 pt2d);

    void handleBomb();

    void removeFromPathObjList(GameObject obstacle);
}
