namespace FruitRails.Catalogue;

/// <summary>Where the repository's files are, found from the working folder or the tool's own folder.</summary>
public static class RepoPaths
{
    /// <summary>The folder holding FruitRails.sln.</summary>
    public static string Root { get; } = Find();

    /// <summary>The preset level file the game ships.</summary>
    public static string PresetLevelFile => Path.Combine(Root, "src", "FruitRails.Game", "StreamingAssets", "l_level_cfg.dat");

    public static string Docs => Path.Combine(Root, "docs");

    private static string Find()
    {
        string? built = typeof(RepoPaths).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;
        foreach (string? start in (string?[])[Directory.GetCurrentDirectory(), AppContext.BaseDirectory, built])
        {
            if (start is null)
            {
                continue;
            }
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "FruitRails.sln")))
                {
                    return dir.FullName;
                }
            }
        }
        throw new DirectoryNotFoundException("FruitRails.sln not found above the working folder or the tool.");
    }
}
