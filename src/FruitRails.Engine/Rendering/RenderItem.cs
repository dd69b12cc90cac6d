using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;

namespace FruitRails.Engine.Rendering;

/// <summary>One thing to draw, with its sort key: farther z first, then sorting order, then creation order.</summary>
public readonly record struct RenderItem(RenderItemKind Kind, Component Component, float Z, int SortingOrder, int Order)
{
    public SpriteRenderer AsSprite => (SpriteRenderer)Component;

    public ParticleEffect AsParticles => (ParticleEffect)Component;

    public FragmentExplosion AsFragments => (FragmentExplosion)Component;

    public Image AsImage => (Image)Component;

    public Text AsText => (Text)Component;
}
