using FruitRails.Engine;
using FruitRails.Engine.Hosting;
using FruitRails.Game.Assets.LevelEditing;
using FruitRails.Game.Config;

namespace FruitRails.Catalogue;

/// <summary>Runs the catalogue inside the level-editing scene, as a designer's build does.</summary>
public static class CatalogueBuild
{
    /// <summary>The 60 levels built from <paramref name="sheets"/> in a fresh level-editing scene.</summary>
    public static ConfigOperator.LevelInfoDesList Levels(IReadOnlyList<LevelSheet> sheets) =>
        InScene(sheets, op => op.createCatalogue());

    /// <summary>Builds the catalogue and writes the level file to <paramref name="path"/> (only once all 60 levels are built).</summary>
    public static void Write(IReadOnlyList<LevelSheet> sheets, string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        InScene(sheets, op =>
        {
            op.l_createYaml(path);
            return 0;
        });
    }

    /// <summary>Runs <paramref name="work"/> on the catalogue's operator inside a loaded level-editing scene.</summary>
    public static T InScene<T>(IReadOnlyList<LevelSheet> sheets, Func<ConfigOperator, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        using var host = new HeadlessHost(runtime => LevelEditScene.Register(runtime, sheets));
        host.LoadScene(LevelEditScene.Name);
        return work(ConfigOperator.Instance);
    }
}
