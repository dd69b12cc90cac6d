namespace FruitRails.Game.Collaboration;

/// <summary>The goal tip finished its animation.</summary>
public interface AnimationListener
{
    void OnAnimationCompleted();
}
