using FruitRails.Game.Config;

namespace FruitRails.Testing.Fixtures;

/// <summary>
/// A temporary streaming-assets folder holding a fixture level file as the preset; pass <see cref="Path"/> as
/// the host's streaming-assets folder, so parallel tests never share one. Removed on dispose.
/// </summary>
public sealed class LevelFolder : IDisposable
{
    public LevelFolder(ConfigOperator.LevelInfoDesList list)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fruitrails-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        FilePath = LevelFixtures.WriteLevelFile(Path, list);
    }

    public string Path { get; }

    public string FilePath { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
