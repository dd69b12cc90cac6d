/*
 * Damages stored files in several ways and checks what their loaders make of them. A test saves
 * valid content through a harness file object, overwrites it, and then opens the same folder with
 * the game's own loader. Progress, profile and preferences files must end up under a .bad name
 * with fresh state in their place. The level working copy is replaced by the preset instead, or
 * causes an error that names it when no preset exists. Saving has to come before the damage,
 * because most kinds of damage start from the valid content.
 */
using System.Text;
using FruitRails.Engine;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Storage;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FruitRails.Protocol;
using FruitRails.Reliability.Kill;
using Xunit;

namespace FruitRails.Reliability.Tests;

/// <summary>A damaged file of each kind never stops the game: it is moved aside (or replaced by the preset) and play goes on.</summary>
public sealed class DamagedFileTests : IDisposable
{
    /// <summary>
    /// Has the 16 ASCII characters a key needs, so encryption accepts it and only the later reading
    /// with the default key goes wrong.
    /// </summary>
    private static readonly byte[] s_otherKey = Encoding.ASCII.GetBytes("0123456789abcdef");

    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives each case its own
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-damage-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The first three kinds spoil the enciphered text. The last two are enciphered correctly with
    /// the default key and fail only when the YAML inside is parsed.
    /// </summary>
    public enum Damage
    {
        Truncated,
        RandomBytes,
        OtherKey,
        InvalidYaml,
        BadYamlTag,
    }

    /// <summary>
    /// Lists the enum's values itself, so a new kind of damage runs in all four theories that use
    /// it. Without a case of its own in Corrupt it would be treated as BadYamlTag.
    /// </summary>
    public static TheoryData<Damage> Damages => [.. Enum.GetValues<Damage>()];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_progress_file_is_moved_aside_and_built_afresh(Damage damage)
    {
        using var file = new ProgressFile(_folder);
        file.Save(5);
        Corrupt(file.FilePath, damage);
        using Runtime runtime = GameRuntime.Create(_folder);

        UILayoutYamlCfg progress = LevelConfigController.For(runtime).loadlYaml();

        // A full list of units with no level passed shows a newly built progress, not remains of
        // the damaged one.
        Assert.Equal(LevelConfigController.UnitCount, progress.mLevelUnitList.Count);
        Assert.Equal(0, progress.mPassedLevel);
        Assert.True(File.Exists(file.FilePath + ".bad"));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_profile_file_is_moved_aside_and_the_player_goes_on_with_a_fresh_profile(Damage damage)
    {
        using var file = new ProfileFile(_folder);
        file.Save(5);
        Corrupt(file.FilePath, damage);
        using Runtime runtime = GameRuntime.Create(_folder);
        // The user id has to be in the preferences before the profile is loaded: the damaged file
        // cannot supply it, yet the fresh profile must carry it.
        runtime.Preferences.SetString(ConstDef.CFG_LOGIN_USER_ID, "YK:_kill-harness");
        LoginManager manager = runtime.CreateObject(LoginManager.OBJECT_NAME_US).AddComponent<LoginManager_US>();

        UserInfoConfig profile = manager.LoadLocalUserInfo();

        Assert.Equal(("YK:_kill-harness", -1L), (profile.mUserId, profile.mTotalScore));
        Assert.True(File.Exists(file.FilePath + ".bad"));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_level_working_copy_gives_way_to_the_preset(Damage damage)
    {
        using var file = new LevelWorkingCopy(_folder);
        file.Save(5);
        Corrupt(file.FilePath, damage);
        string streaming = Path.Combine(_folder, "streaming");
        Directory.CreateDirectory(streaming);
        // The shipped level file becomes the preset under the name the loader looks for in the
        // streaming folder.
        File.Copy(LevelWorkingCopy.ShippedLevelFile, Path.Combine(streaming, ConstDef.CFG_LEVEL_PATH_1));

        ConfigOperator.LevelInfoDesList levels = new ConfigOperator(new AppFolders(_folder, streaming)).loadYaml();

        Assert.Equal(60, levels.mLevelInfoList!.Count);
        // The preset must also replace the working copy on disk, byte for byte, so that the next
        // load finds a valid file.
        Assert.Equal(File.ReadAllBytes(LevelWorkingCopy.ShippedLevelFile), File.ReadAllBytes(file.FilePath));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_level_working_copy_without_a_preset_is_an_error_that_names_the_file(Damage damage)
    {
        using var file = new LevelWorkingCopy(_folder);
        file.Save(5);
        Corrupt(file.FilePath, damage);
        // This folder is never created, so the loader has no preset to fall back on.
        string noPreset = Path.Combine(_folder, "no-preset");

        var error = Assert.Throws<ConfigFileException>(() => new ConfigOperator(new AppFolders(_folder, noPreset)).loadYaml());

        // The error must point to the damaged working copy, not to the missing preset.
        Assert.Equal(file.FilePath, error.FilePath);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("random bytes")]
    [InlineData("json of another shape")]
    [InlineData("null text")]
    public void A_damaged_preferences_file_is_moved_aside_and_the_store_starts_empty(string damage)
    {
        using var file = new PreferencesFile(_folder);
        file.Save(5);
        byte[] valid = File.ReadAllBytes(file.FilePath);
        // Preferences are plain JSON, so Corrupt, which works on enciphered text, does not fit.
        // The last arm serves "null text": well-formed JSON with a null where a text belongs.
        File.WriteAllBytes(file.FilePath, damage switch
        {
            "truncated" => valid[..(valid.Length / 2)],
            "random bytes" => RandomBytes(),
            "json of another shape" => """{"Ints":{"generation":"five"}}"""u8.ToArray(),
            _ => """{"Strings":{"pad":null}}"""u8.ToArray(),
        });
        using var log = new EngineLog(null);

        var store = new Preferences(file.FilePath, log);

        Assert.False(store.HasKey("generation"));
        Assert.True(File.Exists(file.FilePath + ".bad"));
        // After the recovery the store must still be able to write to its original path.
        Assert.True(store.Save());
    }

    /// <summary>
    /// Overwrites the file in place. It expects text enciphered with the default key, since
    /// OtherKey first decrypts it.
    /// </summary>
    private static void Corrupt(string path, Damage damage)
    {
        string text = File.ReadAllText(path);
        switch (damage)
        {
            case Damage.Truncated:
                File.WriteAllText(path, text[..(text.Length / 2)]);
                break;
            case Damage.RandomBytes:
                File.WriteAllBytes(path, RandomBytes());
                break;
            case Damage.OtherKey:
                // The content stays valid and only the key changes, so the loader meets a
                // well-formed file that it cannot decipher.
                File.WriteAllText(path, EncryptionHelper.Encrypt(EncryptionHelper.Decrypt(text), s_otherKey));
                break;
            case Damage.InvalidYaml:
                File.WriteAllText(path, EncryptionHelper.Encrypt("mLevelUnitList: [unclosed\n  - : :\n\t"));
                break;
            default:
                // found by fuzzing: the YAML library reports a bad tag with an exception of another kind
                File.WriteAllText(path, EncryptionHelper.Encrypt("!<%> x"));
                break;
        }
    }

    private static byte[] RandomBytes()
    {
        var bytes = new byte[1024];
        // The fixed seed gives the same 1024 bytes in every run, so a failure can be repeated.
        new Random(42).NextBytes(bytes);
        return bytes;
    }

    public void Dispose()
    {
        // A test that failed before its first save may have left no folder, and deleting a missing
        // one throws.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
