using System.Numerics;

namespace FruitRails.Catalogue.Bot;

/// <summary>Something that plays a level by pressing: asked once per frame where to press, if at all.</summary>
public interface IShooter
{
    /// <summary>A world point to press this frame, or null to wait.</summary>
    Vector2? Decide(LevelSession session);
}
