namespace FruitRails.Engine.Tweens;

/// <summary>Something with an opacity that fade tweens can drive.</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}
