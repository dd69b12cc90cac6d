using FruitRails.Game.Config;

namespace FruitRails.Game.Endless;

/// <summary>
/// One chain of a late level, as that level lays it: its producing rail, the rails it hands on to, the derailing
/// rail at its end, and the decorations of its slot (pit, fail flag, side blocks, masks).
/// </summary>
public sealed record EndlessChain(int SourceLevel, int Slot, IReadOnlyList<ConfigOperator.RailInfo> Rails,
    IReadOnlyList<ConfigOperator.MaskDecorationInfo> Decorations)
{
    /// <summary>The last rail: it derails its fruits past its fail flag.</summary>
    public ConfigOperator.RailInfo End => Rails[^1];
}
