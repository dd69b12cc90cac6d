namespace FruitRails.Reliability.Kill;

/// <summary>One kind of stored file, saved and loaded through the game's own code paths.</summary>
public abstract class SavedFile : IDisposable
{
    protected SavedFile(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
    }

    public string Folder { get; }

    /// <summary>The file the kind's save path writes.</summary>
    public abstract string FilePath { get; }

    public static SavedFile Open(FileKind kind, string folder) => kind switch
    {
        FileKind.Preferences => new PreferencesFile(folder),
        FileKind.Progress => new ProgressFile(folder),
        FileKind.Profile => new ProfileFile(folder),
        FileKind.Level => new LevelWorkingCopy(folder),
        FileKind.Replays => new ReplayFolder(folder),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>Writes the content of <paramref name="generation"/> through the real save path.</summary>
    public abstract void Save(int generation);

    /// <summary>
    /// Loads the file the way the game does and returns the generation it holds (0 before the first save).
    /// Throws <see cref="KillCheckException"/> when the content is inconsistent or the loader moved the file aside.
    /// </summary>
    public int Load()
    {
        string aside = FilePath + ".bad";
        int generation = LoadGeneration();
        if (File.Exists(aside))
        {
            throw new KillCheckException($"the loader moved {FilePath} aside as damaged");
        }
        return generation;
    }

    protected abstract int LoadGeneration();

    /// <summary>Temporary files left beside the stored file by interrupted saves.</summary>
    public int CountTemporaries() => Directory.EnumerateFiles(Folder, "*.tmp").Count();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    protected static void Expect(bool condition, string what)
    {
        if (!condition)
        {
            throw new KillCheckException(what);
        }
    }
}
