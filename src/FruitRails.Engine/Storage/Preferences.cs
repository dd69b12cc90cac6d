using System.Text.Json;
using FruitRails.Engine.Logging;

namespace FruitRails.Engine.Storage;

/// <summary>
/// Key-value store for integers and texts that survives restarts: a small JSON file written by atomic replace.
/// A damaged file is moved aside as ".bad", a warning is logged, and the store starts empty.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly EngineLog _log;

    /// <summary>A store persisted at <paramref name="path"/>; null keeps it in memory only.</summary>
    public Preferences(string? path, EngineLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    /// <summary>When true (default) every change is written at once; otherwise call <see cref="Save"/>.</summary>
    public bool AutoSave { get; set; } = true;

    public string? FilePath => _path;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _strings[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            Changed();
        }
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        Changed();
    }

    /// <summary>Writes the store; a failure (disk full, read-only folder) is logged and the values stay in memory.</summary>
    public bool Save()
    {
        if (_path is null)
        {
            return true;
        }
        var doc = new StoreFile { Ints = new(_ints), Strings = new(_strings) };
        try
        {
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(doc, StoreJson.Default.StoreFile));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be saved to '{_path}': {ex.Message}");
            return false;
        }
    }

    private void Changed()
    {
        if (AutoSave)
        {
            Save();
        }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }
        try
        {
            StoreFile doc = JsonSerializer.Deserialize(File.ReadAllBytes(_path), StoreJson.Default.StoreFile)
                ?? throw new JsonException("empty document");
            foreach ((string k, int v) in doc.Ints ?? [])
            {
                _ints[k] = v;
            }
            foreach ((string k, string v) in doc.Strings ?? [])
            {
                _strings[k] = v ?? throw new JsonException($"text '{k}' is null");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _strings.Clear();
            MoveAside(ex);
        }
    }

    private void MoveAside(Exception damage)
    {
        try
        {
            string bad = AtomicFile.MoveAside(_path!);
            _log.Warning($"Preferences file '{_path}' was damaged ({damage.Message}); moved to '{bad}', starting empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the next save replaces it atomically; the store still starts empty rather than failing the game
            _log.Warning($"Preferences file '{_path}' was damaged ({damage.Message}) and could not be moved aside ({ex.Message}); starting empty.");
        }
    }

    internal sealed class StoreFile
    {
        public Dictionary<string, int>? Ints { get; set; }

        public Dictionary<string, string>? Strings { get; set; }
    }
}
