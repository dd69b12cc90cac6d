using System.Text.Json;
using FruitRails.Protocol;

namespace FruitRails.Game.Config;

/// <summary>
/// Build settings from "fruitrails.settings.json" beside the executable (a flat JSON object of texts), each
/// overridable by an environment variable. The cipher key is checked on load and never appears in a message.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "fruitrails.settings.json";
    public const string CipherKeyName = "cipherKey";
    public const string PreviousCipherKeyName = "previousCipherKey";

    private readonly Dictionary<string, string> _values;
    private readonly Func<string, string?> _environment;

    private GameSettings(string? filePath, Dictionary<string, string> values, Func<string, string?> environment)
    {
        FilePath = filePath;
        _values = values;
        _environment = environment;
        CipherKey = LoadCipherKey(CipherKeyName, EncryptionHelper.KeyEnvironmentVariable, "cipher key") ?? EncryptionHelper.DefaultKeyText;
        PreviousCipherKey = LoadCipherKey(PreviousCipherKeyName, EncryptionHelper.PreviousKeyEnvironmentVariable, "previous cipher key");
    }

    /// <summary>The settings file read, or null when there was none.</summary>
    public string? FilePath { get; }

    /// <summary>Checked to be 16 ASCII characters.</summary>
    public string CipherKey { get; }

    /// <summary>The key the player's files were made with before a key change (null when none is under way); checked like the key.</summary>
    public string? PreviousCipherKey { get; }

    /// <summary>Reads the settings in <paramref name="folder"/> (default: beside the executable); a missing file means defaults.</summary>
    /// <param name="environment">Environment lookup (tests pass their own); default the process environment.</param>
    public static GameSettings Load(string? folder = null, Func<string, string?>? environment = null)
    {
        string path = Path.Combine(folder ?? AppContext.BaseDirectory, FileName);
        environment ??= Environment.GetEnvironmentVariable;
        return File.Exists(path)
            ? new GameSettings(path, ReadFile(path), environment)
            : new GameSettings(null, [], environment);
    }

    /// <summary>Loads the settings and gives their cipher key to the cipher; call once at start.</summary>
    public static GameSettings LoadAndApply(string? folder = null, Func<string, string?>? environment = null)
    {
        GameSettings settings = Load(folder, environment);
        EncryptionHelper.SetKeyText(settings.CipherKey);
        EncryptionHelper.SetPreviousKeyText(settings.PreviousCipherKey);
        return settings;
    }

    /// <summary>A setting: the environment variable if set, else the file's value, else <paramref name="fallback"/>.</summary>
    public string GetValue(string name, string environmentVariable, string fallback) =>
        Find(name, environmentVariable)?.Value ?? fallback;

    private (string Value, string Source)? Find(string name, string environmentVariable)
    {
        if (_environment(environmentVariable) is { } fromEnvironment)
        {
            return (fromEnvironment, $"environment variable {environmentVariable}");
        }
        if (_values.TryGetValue(name, out string? fromFile))
        {
            return (fromFile, $"\"{name}\" in {FilePath}");
        }
        return null;
    }

    private string? LoadCipherKey(string name, string environmentVariable, string what)
    {
        if (Find(name, environmentVariable) is not { } found)
        {
            return null;
        }
        try
        {
            EncryptionHelper.ValidateKey(found.Value);
        }
        catch (ArgumentException ex)
        {
            throw new GameSettingsException($"Refusing to start: the {what} from {found.Source} is invalid. {ex.Message}", ex);
        }
        return found.Value;
    }

    private static Dictionary<string, string> ReadFile(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new GameSettingsException($"Refusing to start: {path} must hold one JSON object of settings.");
            }
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    throw new GameSettingsException($"Refusing to start: setting \"{property.Name}\" in {path} must be a text.");
                }
                values[property.Name] = property.Value.GetString()!;
            }
        }
        catch (JsonException ex)
        {
            // The parser's own message may quote part of the file, which can hold the key: give the place only.
            throw new GameSettingsException(
                $"Refusing to start: {path} is not valid JSON (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}).");
        }
        return values;
    }
}
