namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>Kind of a timed action of a rail or decoration.</summary>
    public enum ERailActionType
    {
        EStatic = 0,
        EMove = 1,
        ERotate = 2,
        EScale = 3,
    }
}
