/*
 * Stores a generation number and a text derived from it through one long-lived store, then reads
 * both back through a newly built store, so a load judges what reached the file and not what the
 * saving store still has in memory.
 */
using FruitRails.Engine.Logging;
using FruitRails.Engine.Storage;

namespace FruitRails.Reliability.Kill;

/// <summary>The engine's preferences store: <see cref="Preferences.Save"/>, loaded by a fresh store.</summary>
public sealed class PreferencesFile : SavedFile
{
    private readonly EngineLog _log = new(null);
    private Preferences? _store;

    public PreferencesFile(string folder)
        : base(folder)
    {
    }

    public override string FilePath => Path.Combine(Folder, "prefs.json");

    public override void Save(int generation)
    {
        // The store is built on the first save and reused; AutoSave is off so that the explicit
        // Save below is the write under test, with both keys already set.
        _store ??= new Preferences(FilePath, _log) { AutoSave = false };
        _store.SetInt("generation", generation);
        _store.SetString("pad", Generation.Pad(generation));
        if (!_store.Save())
        {
            throw new IOException($"Preferences.Save refused to write {FilePath}");
        }
    }

    protected override int LoadGeneration()
    {
        bool existed = File.Exists(FilePath);
        var store = new Preferences(FilePath, _log);
        int generation = store.GetInt("generation", 0);
        // The file's existence was noted before the store opened it, which separates a missing
        // file (0 is right) from an existing one whose key is gone, where the default 0 would look
        // the same.
        Expect(!existed || store.HasKey("generation"), $"{FilePath} loaded without its generation");
        Expect(generation == 0 || store.GetString("pad") == Generation.Pad(generation), $"{FilePath} holds generation {generation} with another generation's text");
        return generation;
    }

    protected override void Dispose(bool disposing)
    {
        _log.Dispose();
        base.Dispose(disposing);
    }
}
