using FruitRails.Engine.Scenes;

namespace FruitRails.Game.Collaboration;

/// <summary>What a bullet tells the gun.</summary>
public interface BulletsListener
{
    /// <summary>The bullet <paramref name="obstacle"/> touched <paramref name="collision"/> (a fruit or a wooden shelter).</summary>
    void OnBulletCollision(GameObject obstacle, GameObject collision);

    /// <summary>The bullet <paramref name="gb"/> left the visible screen.</summary>
    void OnPass(GameObject gb);
}
