using FruitRails.Game.Account;

namespace FruitRails.Game.Tests.Account;

/// <summary>The progress file's units in memory: the first level open, nothing scored.</summary>
internal sealed class ListProgress : ILevelProgressFile
{
    public List<LevelUnitScore> Units { get; } = [.. Enumerable.Range(0, 60).Select(i => new LevelUnitScore(0, i == 0))];

    public int Saves { get; private set; }

    public IReadOnlyList<LevelUnitScore> LoadUnits() => [.. Units];

    public void SaveUnits(IReadOnlyList<LevelUnitScore> units)
    {
        Units.Clear();
        Units.AddRange(units);
        Saves++;
    }
}
