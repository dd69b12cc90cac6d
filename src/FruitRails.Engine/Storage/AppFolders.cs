namespace FruitRails.Engine.Storage;

/// <summary>The writable per-user data folder and the read-only streaming-assets folder.</summary>
public sealed class AppFolders
{
    public const string DataDirVariable = "FRUITRAILS_DATA_DIR";

    /// <summary>Points the read-only assets elsewhere (tests and tools ship their own preset files).</summary>
    public const string StreamingAssetsVariable = "FRUITRAILS_STREAMING_ASSETS_DIR";

    /// <param name="createDataFolder">False leaves the data folder uncreated: for a runtime that stores nothing.</param>
    public AppFolders(string persistentDataPath, string streamingAssetsPath, bool createDataFolder = true)
    {
        PersistentDataPath = persistentDataPath;
        StreamingAssetsPath = streamingAssetsPath;
        if (createDataFolder)
        {
            Directory.CreateDirectory(persistentDataPath);
        }
    }

    public string PersistentDataPath { get; }

    public string StreamingAssetsPath { get; }

    /// <summary>
    /// <c>FRUITRAILS_DATA_DIR</c>, else <c>$XDG_DATA_HOME/FruitRails</c>, else the platform's per-user
    /// application data folder; streaming assets beside the executable.
    /// </summary>
    public static AppFolders Default(string? dataDirOverride = null)
    {
        string data = dataDirOverride
            ?? Environment.GetEnvironmentVariable(DataDirVariable)
            ?? DefaultDataPath();
        string streaming = Environment.GetEnvironmentVariable(StreamingAssetsVariable) is { Length: > 0 } dir
            ? dir
            : Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        return new AppFolders(data, streaming);
    }

    private static string DefaultDataPath()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : xdg;
            return Path.Combine(root, "FruitRails");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "FruitRails");
    }
}
