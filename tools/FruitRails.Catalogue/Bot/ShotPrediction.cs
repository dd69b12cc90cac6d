using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Catalogue.Bot;

/// <summary>What a bullet fired now would meet first.</summary>
/// <param name="Target">The fruit it breaks first; null: it meets no fruit.</param>
/// <param name="Category">The fruit's category (0 without one).</param>
/// <param name="Seconds">Flight time to the first contact.</param>
/// <param name="Point">Where the contact happens.</param>
/// <param name="Miss">How far from the fruit's centre the bullet's centre passes.</param>
/// <param name="Blocked">A shelter, mask, cup, gate or block stands in the way first.</param>
/// <param name="Neighbours">Categories of the other fruits close to the contact then (a bullet may glance on into them).</param>
public readonly record struct ShotPrediction(GameObject? Target, int Category, float Seconds, Vector2 Point, float Miss, bool Blocked,
    IReadOnlyList<int> Neighbours)
{
    public static ShotPrediction None { get; } = new(null, 0, 0f, Vector2.Zero, float.PositiveInfinity, false, []);
}
