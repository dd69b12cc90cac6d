namespace FruitRails.Game.Play;

/// <summary>The goal tip finished its animation.</summary>
public interface AnimationListener
{
    void OnAnimationCompleted();
}
