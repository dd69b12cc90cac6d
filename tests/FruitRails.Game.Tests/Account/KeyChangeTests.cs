using System.Text;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FruitRails.Protocol;
using FruitRails.Testing.Fixtures;
using Xunit;

namespace FruitRails.Game.Tests.Account;

/// <summary>
/// A cipher key change: the player's progress and profile files made with the previous key are read with it and
/// written anew with the current one; nothing is moved aside or lost.
/// </summary>
public class KeyChangeTests(Net.GameServer server) : IClassFixture<Net.GameServer>
{
    // a key of this test's own: files other tests damage on purpose never decipher with it
    private static readonly byte[] OldKey = Encoding.ASCII.GetBytes("key-before-12345");

    [Fact]
    public void Files_made_with_the_previous_key_are_read_and_re_enciphered_with_the_current_one()
    {
        string data = Directory.CreateTempSubdirectory("fruitrails-key-change-").FullName;
        string id;
        string[] files;
        using (var before = new AccountHost(server, dataFolder: data))
        {
            before.LoginAsGuest().Settled();
            id = before.UserId;
            before.Manager.RecordLevelResult(before.Scored(120, 80), 1);
            before.Settled();
            files = [before.Manager.ProfilePath(id), Path.Combine(data, ConstDef.CFG_LEVEL_PART_PATH_1)];
        }
        // the files as a build with the previous key wrote them
        string[] plain = [.. files.Select(f => EncryptionHelper.Decrypt(File.ReadAllText(f).Trim()))];
        for (int i = 0; i < files.Length; i++)
        {
            File.WriteAllText(files[i], EncryptionHelper.Encrypt(plain[i], OldKey));
        }

        EncryptionHelper.SetPreviousKeyText(Encoding.ASCII.GetString(OldKey));
        try
        {
            using var after = new AccountHost(server, dataFolder: data);
            after.LoginAs(id).Settled();

            Assert.Equal(200, after.FileOf(id).mTotalScore);
            Assert.Equal([120, 80], after.ProgressScores.Take(2));
            Assert.Empty(Directory.GetFiles(data, "*.bad*", SearchOption.AllDirectories));
        }
        finally
        {
            EncryptionHelper.SetPreviousKeyText(null);
        }
        // the current key alone reads them now, with the same text inside
        Assert.Equal(plain[1], EncryptionHelper.Decrypt(File.ReadAllText(files[1]).Trim()));
        Assert.Equal(200, EncipheredYamlFile.Read<Game.Account.UserInfoConfig>(files[0]).mTotalScore);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void The_previous_key_is_a_checked_setting()
    {
        string? Env(string name) => name == EncryptionHelper.PreviousKeyEnvironmentVariable ? "too short" : null;
        string folder = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"));

        var error = Assert.Throws<GameSettingsException>(() => GameSettings.Load(folder, Env));

        Assert.Contains("previous cipher key", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("too short", error.Message, StringComparison.Ordinal);
        Assert.Null(GameSettings.Load(folder, _ => null).PreviousCipherKey);
    }
}
