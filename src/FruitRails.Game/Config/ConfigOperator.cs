namespace FruitRails.Game.Config;

/// <summary>Access point to the level configuration: locates, loads and saves the level file.</summary>
public sealed partial class ConfigOperator
{
}
