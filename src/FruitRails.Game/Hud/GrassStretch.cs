/*
 * Builds one endless scale sequence in Start, based on the strip's height at that moment.
 */
using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;

namespace FruitRails.Game.Hud;

/// <summary>Every 2.1 s the grass strip stretches 10 % upward and snaps back.</summary>
public sealed class GrassStretch : Component
{
    public override void Start()
    {
        float y0 = Transform.LocalScale.Y;
        Sequence s = Runtime.Tweens.Sequence().SetTarget(Transform);
        s.AppendInterval(2f);
        // A height of 2 grows to 2.2; X and Z are driven to 1.
        s.Append(Transform.DOScale(new Vector3(1f, y0 * 1.1f, 1f), 0.1f));
        s.SetLoops(-1, LoopType.Restart);
    }
}
