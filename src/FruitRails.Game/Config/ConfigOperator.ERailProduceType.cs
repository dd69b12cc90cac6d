namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>How a rail is supplied with fruits.</summary>
    public enum ERailProduceType
    {
        EProduce = 0,
        ENotProduce = 1,
        ENull = 2,
    }
}
