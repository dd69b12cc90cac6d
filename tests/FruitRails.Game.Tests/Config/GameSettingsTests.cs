/*
 * Checks where GameSettings takes its values from and how it refuses bad ones. For the cipher key,
 * an environment variable comes before the settings file, and the file before the built-in key.
 * Each test writes its own settings file or fills the dictionary that plays the environment, then
 * calls Load, which reads everything anew. Error messages must name the source and the place, but
 * must not repeat the content, since that may be the key.
 */
using FruitRails.Game.Config;
using FruitRails.Protocol;
using Xunit;

namespace FruitRails.Game.Tests.Config;

public sealed class GameSettingsTests : IDisposable
{
    private const string FileKey = "0123456789abcdef";
    private const string EnvironmentKey = "fedcba9876543210";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Lookups go to this dictionary and not to the variables of the process, so tests cannot
    /// disturb each other or pick up a key set on the machine. A name that is not in it gives null,
    /// meaning not set.
    /// </summary>
    private readonly Dictionary<string, string> _environment = [];

    public GameSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private GameSettings Load() => GameSettings.Load(_folder, name => _environment.GetValueOrDefault(name));

    private void WriteSettings(string json) => File.WriteAllText(Path.Combine(_folder, GameSettings.FileName), json);

    [Fact]
    public void Without_a_file_or_variable_the_shipped_key_applies()
    {
        GameSettings settings = Load();

        Assert.Equal("tkoernasduvgipfc", settings.CipherKey);
        Assert.Null(settings.FilePath);
    }

    [Fact]
    public void The_file_sets_the_key_and_the_environment_overrides_it()
    {
        // The comment and the comma before the closing brace are there on purpose: strict JSON
        // allows neither, but the settings file may have both.
        WriteSettings($$"""
            // build settings
            { "cipherKey": "{{FileKey}}", "serverUrl": "https://example.test/", }
            """);

        Assert.Equal(FileKey, Load().CipherKey);
        Assert.Equal("https://example.test/", Load().GetValue("serverUrl", "FRUITRAILS_SERVER_URL", "default"));
        Assert.Equal("default", Load().GetValue("platform", "FRUITRAILS_PLATFORM", "default"));

        // The file with the other key is still in place, so the next Load shows which of the two
        // sources wins.
        _environment[EncryptionHelper.KeyEnvironmentVariable] = EnvironmentKey;
        Assert.Equal(EnvironmentKey, Load().CipherKey);
    }

    /// <summary>
    /// The lengths are 5, 17, 16, 0 and 25. The third has the right length but holds a letter
    /// outside ASCII. The empty one comes from the environment, where a variable that is set but
    /// empty is an error and does not fall back to the built-in key.
    /// </summary>
    [Theory]
    [InlineData("short", false)]
    [InlineData("seventeen chars!!", false)]
    [InlineData("sixteen-chars-ü!", false)]
    [InlineData("", true)]
    [InlineData("secret-key-12345-and-more", true)]
    public void A_bad_key_is_refused_at_start_without_showing_it(string key, bool fromEnvironment)
    {
        if (fromEnvironment)
        {
            _environment[EncryptionHelper.KeyEnvironmentVariable] = key;
        }
        else
        {
            WriteSettings($$"""{ "cipherKey": "{{key}}" }""");
        }

        var error = Assert.Throws<GameSettingsException>(Load);

        Assert.Contains("16 ASCII characters", error.Message, StringComparison.Ordinal);
        Assert.Contains(fromEnvironment ? "FRUITRAILS_CIPHER_KEY" : GameSettings.FileName, error.Message, StringComparison.Ordinal);
        // The empty text is contained in any message, so the check below would fail for it.
        if (key.Length > 0)
        {
            Assert.DoesNotContain(key, error.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("{ \"cipherKey\": tkoernasduvgipfc }", "line 1")]
    [InlineData("{\n \"cipherKey\": \"tkoernasduvgipfc\"\n \"serverUrl\": 1", "line 3")]
    [InlineData("{ \"cipherKey\": 1234567890123456 }", "must be a text")]
    [InlineData("[\"tkoernasduvgipfc\"]", "one JSON object")]
    public void A_malformed_settings_file_is_refused_naming_the_place_but_not_the_content(string json, string cause)
    {
        WriteSettings(json);

        var error = Assert.Throws<GameSettingsException>(Load);

        Assert.Contains(GameSettings.FileName, error.Message, StringComparison.Ordinal);
        Assert.Contains(cause, error.Message, StringComparison.Ordinal);
        // Parser errors tend to quote the text they stumble over. These two fragments cover the
        // keys used in the cases above, so even part of a key in the message fails the test.
        Assert.DoesNotContain("tkoern", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("123456", error.Message, StringComparison.Ordinal);
    }
}
