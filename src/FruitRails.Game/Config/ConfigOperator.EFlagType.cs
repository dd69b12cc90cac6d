namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>Role marker of a decoration.</summary>
    public enum EFlagType
    {
        EGate = 0,
        EEnd = 1,
        EFlagFail = 2,
        ENull = 3,
    }
}
