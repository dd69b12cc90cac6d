using FruitRails.Engine;
using FruitRails.Engine.Randomness;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Config;
using static FruitRails.Game.Categories.FruitEffect;
using static FruitRails.Game.Categories.FruitSource;

namespace FruitRails.Game.Categories;

/// <summary>
/// Every fruit category, one row each: scoring, effects, the rails, the art, the showcase and the tools read a
/// category here and nowhere else. A runtime's table starts as <see cref="Standard"/>; <see cref="Add"/> extends it
/// before the play scene is built.
/// </summary>
public sealed class FruitCategories
{
    /// <summary>The game's fourteen categories.</summary>
    public static IReadOnlyList<FruitCategory> Standard { get; } =
    [
        //  no  name             a   effect       source           weapon scale  tag                 colour                          drawing
        new(1,  "apple",         10, Score,       Slot,            0,     1f,    null,               ArtPalette.Apple,               FruitArt.Apple),
        new(2,  "orange",        10, Score,       Slot | Filling,  0,     1f,    null,               ArtPalette.Orange,              FruitArt.Orange),
        new(3,  "lemon",         10, Score,       Slot | Filling,  0,     1f,    null,               ArtPalette.Lemon,               FruitArt.Lemon),
        new(4,  "grapes",        10, Score,       Slot | Filling,  0,     1f,    null,               ArtPalette.Grape,               FruitArt.Grapes),
        new(5,  "kiwi",          10, Score,       Slot | Filling,  0,     1f,    null,               ArtPalette.Kiwi,                FruitArt.Kiwi),
        new(6,  "strawberry",    10, Score,       Filling,         0,     1.2f,  null,               ArtPalette.Strawberry,          FruitArt.Strawberry),
        new(7,  "bomb",          0,  Bomb,        Weapon,          1,     1.2f,  null,               ArtPalette.Bomb,                SpecialFruitArt.Bomb),
        new(8,  "slow-down",     0,  SlowDown,    Weapon,          2,     1.2f,  null,               ArtPalette.Ice,                 SpecialFruitArt.SlowDown),
        new(9,  "speed-up",      0,  SpeedUp,     Weapon,          3,     1.2f,  null,               ArtPalette.Flame,               SpecialFruitArt.SpeedUp),
        new(10, "bonus",         30, Score,       Weapon,          4,     1.2f,  null,               ArtPalette.Gold,                SpecialFruitArt.Bonus) { Golden = true },
        new(11, "hide-and-show", 0,  HideAndShow, Weapon,          5,     1.2f,  null,               ArtPalette.Plum,                SpecialFruitArt.HideAndShow),
        new(12, "stone",         0,  Stone,       Weapon,          6,     1f,    ConstDef.TAG_STONE, ArtPalette.Stone,               SpecialFruitArt.Stone),
        // the jelly drawing is translucent; its material and juice are the opaque colour
        new(13, "jelly",         0,  JellyShell,  Weapon,          7,     1.2f,  ConstDef.TAG_JELLY, ArtPalette.Jelly.WithAlpha(255), SpecialFruitArt.Jelly),
        new(14, "tool",          10, Tool,        Weapon,          8,     1.2f,  null,               ArtPalette.Badge,               SpecialFruitArt.Tool),
    ];

    private readonly List<FruitCategory> _rows = [];
    private readonly Dictionary<int, FruitCategory> _byNumber = [];
    private readonly Dictionary<int, FruitCategory> _unknown = [];
    private int[] _slots = [];
    private int[] _fillings = [];

    public FruitCategories(IEnumerable<FruitCategory> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        foreach (FruitCategory row in rows)
        {
            Add(row);
        }
    }

    /// <summary>This runtime's table (the standard one unless extended).</summary>
    public static FruitCategories Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(static () => new FruitCategories(Standard));
    }

    /// <summary>The rows in number order.</summary>
    public IReadOnlyList<FruitCategory> All => _rows;

    /// <summary>The row of a number; a number no row has gets the unknown stand-in.</summary>
    public FruitCategory this[int number] =>
        _byNumber.TryGetValue(number, out FruitCategory? row) ? row : Unknown(number);

    /// <summary>Adds a category: its number and weapon digit must be new. Add before the play scene is built.</summary>
    public void Add(FruitCategory row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (!row.Known || !_byNumber.TryAdd(row.Number, row))
        {
            throw new ArgumentException($"Fruit category {row.Number} is already in the table (or is not a category).", nameof(row));
        }
        if (row.WeaponKind != 0 && _rows.Any(r => r.WeaponKind == row.WeaponKind))
        {
            _byNumber.Remove(row.Number);
            throw new ArgumentException($"Weapon digit {row.WeaponKind} already places a fruit category.", nameof(row));
        }
        _rows.Add(row);
        _rows.Sort((a, b) => a.Number.CompareTo(b.Number));
        _slots = [.. _rows.Where(r => r.Source.HasFlag(Slot)).Select(r => r.Number)];
        _fillings = [.. _rows.Where(r => r.Source.HasFlag(Filling)).Select(r => r.Number)];
    }

    /// <summary>The category a weapon layout digit places; a digit no row claims keeps its old reading, digit + 6, unknown.</summary>
    public int ForWeaponKind(int kind)
    {
        foreach (FruitCategory row in _rows)
        {
            if (row.WeaponKind == kind)
            {
                return row.Number;
            }
        }
        return kind + 6;
    }

    /// <summary>A plain slot's category, one draw of the run's random numbers.</summary>
    public int RandomSlot(SeededRandom random) => Pick(_slots, random);

    /// <summary>A jelly's inner fruit, one draw of the run's random numbers.</summary>
    public int RandomFilling(SeededRandom random) => Pick(_fillings, random);

    // one draw of 1 … n, as rails have always drawn, so that runs repeat
    private static int Pick(int[] numbers, SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return numbers[random.Next(1, numbers.Length + 1) - 1];
    }

    private FruitCategory Unknown(int number)
    {
        if (!_unknown.TryGetValue(number, out FruitCategory? row))
        {
            row = FruitCategory.Unknown(number);
            _unknown[number] = row;
        }
        return row;
    }
}
