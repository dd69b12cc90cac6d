using FruitRails.Game.Config;

namespace FruitRails.Game.Endless;

/// <summary>
/// The chains the waves draw from: the late levels that lay their chains in the three slots across the field
/// (left, middle, right), each chain from a producing rail to a derailing rail whose pile-up fails the run.
/// </summary>
public static class EndlessChains
{
    /// <summary>Levels (1-based) whose chains stand side by side in three slots: 45–47 two rails each, 48 one rail.</summary>
    public static readonly int[] SourceLevels = [45, 46, 47, 48];

    public const int SlotCount = 3;

    /// <summary>Slot borders on the field's x axis: left of −3.6 is slot 0, right of 3.2 slot 2.</summary>
    private static readonly float[] SlotBorders = [-3.6f, 3.2f];

    /// <summary>Every chain of the source levels, by source level then slot.</summary>
    /// <exception cref="InvalidDataException">A source level is missing or does not lay one chain per slot.</exception>
    public static IReadOnlyList<EndlessChain> From(ConfigOperator.LevelInfoDesList levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var chains = new List<EndlessChain>();
        foreach (int number in SourceLevels)
        {
            ConfigOperator.LevelInfoDes level = levels.mLevelInfoList.ElementAtOrDefault(number - 1)
                ?? throw new InvalidDataException($"Endless chains: the level file has no level {number}.");
            chains.AddRange(ChainsOf(level, number));
        }
        return chains;
    }

    private static IEnumerable<EndlessChain> ChainsOf(ConfigOperator.LevelInfoDes level, int number)
    {
        List<ConfigOperator.RailInfo> rails = level.mRailInfoList ?? [];
        var byName = rails.Where(r => !string.IsNullOrEmpty(r.mName)).ToDictionary(r => r.mName!, StringComparer.Ordinal);
        var found = new EndlessChain?[SlotCount];
        foreach (ConfigOperator.RailInfo head in rails.Where(r => r.mProduceType == ConfigOperator.ERailProduceType.EProduce))
        {
            var chain = new List<ConfigOperator.RailInfo> { head };
            while (chain[^1].mEndType == ConfigOperator.ERailEndType.ESwitchToOther
                && chain[^1].mToBeConnectedRailName is { } next && byName.TryGetValue(next, out ConfigOperator.RailInfo? following)
                && !chain.Contains(following))
            {
                chain.Add(following);
            }
            if (chain[^1].mEndType != ConfigOperator.ERailEndType.EDerail || string.IsNullOrEmpty(chain[^1].mFailFlagName))
            {
                continue;
            }
            int slot = SlotOf(AlgorithmUtility.getVector3Value(head.mPosition).X);
            if (found[slot] is not null)
            {
                throw new InvalidDataException($"Endless chains: level {number} lays two chains in slot {slot}.");
            }
            var decorations = (level.mMaskDecorationList ?? [])
                .Where(d => SlotOf(AlgorithmUtility.getVector3Value(d.mPosition).X) == slot).ToList();
            found[slot] = new EndlessChain(number, slot, chain, decorations);
        }
        for (int slot = 0; slot < SlotCount; slot++)
        {
            yield return found[slot] ?? throw new InvalidDataException($"Endless chains: level {number} lays no chain in slot {slot}.");
        }
    }

    private static int SlotOf(float x) => x < SlotBorders[0] ? 0 : x < SlotBorders[1] ? 1 : 2;
}
