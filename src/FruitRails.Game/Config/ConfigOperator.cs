using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Storage;

namespace FruitRails.Game.Config;

/// <summary>Access point to the level configuration: locates, loads and saves the level file.</summary>
public sealed partial class ConfigOperator
{
    private readonly AppFolders _folders;

    /// <summary>Not used.</summary>
    public GameObject? mGun;
    public string mRail_OBJ_Name = "_CS_1_";
    public string mRail_SRC_Name = "_CS_1_";
    public string mImg_OBJ_Name = "_IMG_CS_1_";
    public string mImg_SRC_Name = "_IMG_CS_1_";
    /// <summary>Not used.</summary>
    public string mRail_MAIN_OBJ_Name = "_CS_1_";
    /// <summary>Not used.</summary>
    public string mGunName = ConstDef.NAME_GB_GUN;

    public ConfigOperator(AppFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        _folders = folders;
    }

    /// <summary>The single instance of the calling thread's runtime: <see cref="Of"/> its <see cref="Runtime.Current"/>.</summary>
    public static ConfigOperator Instance => Of(Runtime.Current);

    /// <summary>The runtime's level configuration: one per runtime, on its folders, so runtimes stay apart.</summary>
    public static ConfigOperator Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(static r => new ConfigOperator(r.Folders));
    }

    /// <summary>The working copy's path; the application's own fallback path if the data folder is unknown.</summary>
    public string getFilePath()
    {
        string path;
        try
        {
            path = Path.Combine(_folders.PersistentDataPath, ConstDef.CFG_LEVEL_PATH_1);
        }
        catch (ArgumentException)
        {
            path = FallbackPath();
        }
        HqToolLog.Log("返回路径：" + path);
        return path;
    }

    /// <summary>The preset copy shipped with the game.</summary>
    public string getStreamingFilePath() => Path.Combine(_folders.StreamingAssetsPath, ConstDef.CFG_LEVEL_PATH_1);

    /// <summary>
    /// Refreshes the working copy from the preset (when the preset is readable) and parses the working copy.
    /// Reads anew on every call.
    /// </summary>
    /// <exception cref="ConfigFileException">The working copy is missing, empty or not a valid enciphered document.</exception>
    public LevelInfoDesList loadYaml()
    {
        string persistentPath = Path.Combine(_folders.PersistentDataPath, ConstDef.CFG_LEVEL_PATH_1);
        string streamPath = getStreamingFilePath();
        HqToolLog.Log("persistentPath is : " + persistentPath);
        HqToolLog.Log("streamPath is : " + streamPath);

        if (Directory.Exists(persistentPath))
        {
            throw new ConfigFileException(persistentPath, "a folder stands where the file should be", null);
        }
        byte[]? preset = ReadPreset(streamPath);
        string content;
        try
        {
            if (preset is not null && !SameContent(persistentPath, preset))
            {
                AtomicFile.WriteAllBytes(persistentPath, preset);
            }
            if (!File.Exists(persistentPath))
            {
                throw new ConfigFileException(persistentPath,
                    $"the file does not exist and no preset copy could be read from '{streamPath}'", null);
            }
            content = File.ReadAllText(persistentPath).Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ConfigFileException(persistentPath, ex.Message, ex);
        }
        HqToolLog.Log("content is : " + Abbreviate(content));
        return EncipheredYamlFile.Decode(persistentPath, content, LevelYamlReader.Read);
    }

    /// <summary>Writes a level list to the working copy by atomic replace.</summary>
    public void saveYaml(LevelInfoDesList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        string persistentPath = Path.Combine(_folders.PersistentDataPath, ConstDef.CFG_LEVEL_PATH_1);
        HqToolLog.Log("persistentPath is : " + persistentPath);
        EncipheredYamlFile.Write(persistentPath, list);
    }

    /// <summary>Reads any level file (the catalogue's output, a fixture) without touching the working copy.</summary>
    public static LevelInfoDesList ReadLevelFile(string path) => EncipheredYamlFile.Read(path, LevelYamlReader.Read);

    /// <summary>Writes a level file at <paramref name="path"/> by atomic replace.</summary>
    public static void WriteLevelFile(string path, LevelInfoDesList list) => EncipheredYamlFile.Write(path, list);

    private static string FallbackPath() =>
        Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory) + ConstDef.CFG_LEVEL_PATH;

    /// <summary>A missing or unreadable preset delivers nothing, so the working copy stays as it was.</summary>
    private static byte[]? ReadPreset(string path)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            return bytes.Length > 0 ? bytes : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            HqToolLog.Log("streamPath not readable : " + ex.Message);
            return null;
        }
    }

    // Skips the rewrite (and its flush to disk) when the working copy already equals the preset.
    private static bool SameContent(string path, byte[] expected)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length == expected.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(expected);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Abbreviate(string content) =>
        content.Length <= 48 ? content : $"{content[..48]}… ({content.Length} characters)";
}
