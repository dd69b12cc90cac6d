using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;

namespace FruitRails.Game.Hud;

/// <summary>The pass effect's ring grows and fades in a second; the object stays (the HUD destroys it) but shows nothing.</summary>
public sealed class PassEffectFade : Component
{
    public override void Start()
    {
        Transform.LocalScale = new Vector3(0.4f);
        Transform.DOScale(1.6f, 1f).SetEase(Ease.OutCubic);
        if (GetComponent<SpriteRenderer>() is { } ring)
        {
            ring.DOFade(0f, 1f).SetEase(Ease.InQuad);
        }
    }
}
