namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>What happens to a fruit that reaches a rail's last point.</summary>
    public enum ERailEndType
    {
        EDestroy = 0,
        EDerail = 1,
        ESwitchToOther = 2,
        ENull = 3,
    }
}
