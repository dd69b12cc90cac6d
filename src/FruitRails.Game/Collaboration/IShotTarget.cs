using FruitRails.Engine.Scenes;

namespace FruitRails.Game.Collaboration;

/// <summary>
/// What a bullet can break (every fruit). The bullet handles each of its contacts in one place and tells the target
/// it touched; the target's own category decides the rest.
/// </summary>
public interface IShotTarget
{
    /// <summary>The fruit category (1 to 14).</summary>
    int CategoryId { get; }

    /// <summary>Broken already: it explodes at its next update and takes no further shot.</summary>
    bool IsBroken { get; }

    /// <summary>
    /// <paramref name="bullet"/> touched it. <paramref name="breaks"/> is false for a bullet a wooden shelter already consumed or one
    /// lying on a brick: such a bullet breaks nothing.
    /// </summary>
    void OnBulletContact(GameObject bullet, bool breaks);
}
