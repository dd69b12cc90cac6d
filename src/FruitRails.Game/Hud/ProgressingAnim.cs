using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;

namespace FruitRails.Game.Hud;

/// <summary>A progress indicator: slides to its marker again and again.</summary>
public sealed class ProgressingAnim : Component
{
    public GameObject? mEndObj;

    public override void Start()
    {
        if (mEndObj is not null)
        {
            Transform.DOMoveX(mEndObj.Transform.Position.X, 1f).SetLoops(-1, LoopType.Restart);
        }
    }
}
