using FruitRails.Game.Assets.LevelEditing;

namespace FruitRails.Catalogue;

/// <summary>The designer's level sheets (Data/levels/level_NN.yaml beside the tool).</summary>
public static class CatalogueData
{
    public static string LevelFolder => Path.Combine(AppContext.BaseDirectory, "Data", "levels");

    /// <summary>Every sheet, in level order.</summary>
    /// <exception cref="InvalidDataException">A sheet is malformed or two sheets claim one level.</exception>
    public static IReadOnlyList<LevelSheet> LoadSheets(string? folder = null)
    {
        folder ??= LevelFolder;
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"No level sheets at '{folder}'.");
        }
        var sheets = new List<LevelSheet>();
        foreach (string file in Directory.GetFiles(folder, "level_*.yaml").Order(StringComparer.Ordinal))
        {
            LevelSheet sheet = LevelEditingYaml.ReadLevel(File.ReadAllText(file), Path.GetFileName(file));
            if (sheets.Any(s => s.Level == sheet.Level))
            {
                throw new InvalidDataException($"{Path.GetFileName(file)}: level {sheet.Level} has a sheet already.");
            }
            sheets.Add(sheet);
        }
        return [.. sheets.OrderBy(s => s.Level)];
    }
}
