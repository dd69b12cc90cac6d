using System.Globalization;
using FruitRails.Engine.Scenes;

namespace FruitRails.Game.Assets.LevelEditing;

/// <summary>
/// The authored rail values of the level-editing scene, on its object "level_design": what the catalogue reads
/// besides the reference objects' geometry.
/// </summary>
public sealed class LevelDesign : Component
{
    public const string ObjectName = "level_design";

    private Dictionary<int, LevelSheet> _levels = [];

    public IReadOnlyDictionary<int, LevelSheet> Levels => _levels;

    protected override void OnCloned(Component source) => _levels = new Dictionary<int, LevelSheet>(_levels);

    public void SetLevels(IEnumerable<LevelSheet> sheets)
    {
        ArgumentNullException.ThrowIfNull(sheets);
        _levels = sheets.ToDictionary(s => s.Level);
    }

    /// <summary>The authored values of rail <paramref name="number"/> (from 1) of level <paramref name="level"/> (from 1).</summary>
    /// <exception cref="InvalidOperationException">The level or the rail is not authored.</exception>
    public RailSheet Rail(int level, int number)
    {
        if (!_levels.TryGetValue(level, out LevelSheet? sheet))
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "The level-editing scene has no sheet for level {0}.", level));
        }
        return sheet.Rails.FirstOrDefault(r => r.Number == number)
            ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "The sheet of level {0} has no rail {1}.", level, number));
    }
}
