/*
 * Checks that a damaged preferences or profile file costs the player neither identity nor
 * progress. `PlayTenLevels` first fills a data folder and the server with a known state and closes
 * its host; the test then spoils one file and opens a second host on the same folder. Preferences
 * are spoiled by `Damage`, the profile directly in its test. The results are compared on three
 * sides: the progress file, the local profile and the server's copy, where `Uploaded` reads back
 * what each upload carried.
 */
using System.Net;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Tests.Net;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Game.Tests.Account;

/// <summary>
/// A player with ten passed levels whose preferences or profile file are damaged keeps their identity and their
/// progress, online and offline, and no sync or rebuild lowers what the server holds.
/// </summary>
public class DamagedIdentityTests(GameServer server) : IClassFixture<GameServer>
{
    /// <summary>
    /// The index is the level and the value its best score; they add up to 1180, the total the
    /// tests expect on both sides.
    /// </summary>
    private static readonly int[] TenLevels = [100, 120, 90, 150, 110, 130, 80, 140, 100, 160];

    /// <summary>
    /// Every kind of damage runs with the server up and down, because the recovery has to work from
    /// local files alone.
    /// </summary>
    [Theory]
    [InlineData("truncated", true)]
    [InlineData("truncated", false)]
    [InlineData("random bytes", true)]
    [InlineData("random bytes", false)]
    [InlineData("wrong shape", true)]
    [InlineData("wrong shape", false)]
    [InlineData("empty", true)]
    [InlineData("empty", false)]
    [InlineData("a folder in its place", true)]
    [InlineData("a folder in its place", false)]
    public void Damaged_preferences_recover_the_identity_from_the_profile_file_and_lower_no_progress(string damage, bool online)
    {
        string folder = Directory.CreateTempSubdirectory("fruitrails-damaged-prefs-").FullName;
        (string id, string token, string preferences) = PlayTenLevels(folder);
        // The host that wrote the preferences is disposed by now, so it cannot write over the
        // damage.
        Damage(preferences, damage);
        using var game = new AccountHost(server, dataFolder: folder);
        game.Wire!.Down = !online;

        game.LoginAsGuest();
        // With the server down no answer ever comes, so only the online run can wait for its
        // requests to finish.
        if (online)
        {
            game.Settled();
        }

        Assert.Equal(id, game.UserId);
        Assert.Equal(token, game.Token);
        Assert.Equal(TenLevels, game.ProgressScores.Take(10));
        Assert.Equal(TenLevels.Sum(), game.FileOf(id).mTotalScore);
        // Profile files are named by the MD5 of the id, 32 characters long. A second such name
        // would mean that a new guest had been created beside the recovered one.
        Assert.Single(Directory.GetFiles(folder).Select(Path.GetFileName), name => name!.Length == 32);
        Assert.Contains(game.Log, l => l.StartsWith("Warning: The preferences hold no player; recovered " + id, StringComparison.Ordinal));
        Assert.Equal(TenLevels.Sum(), server.Download(id, token)!.mTotalScore);
        Assert.Equal(online ? CloudLink.Confirmed : CloudLink.NoToken, game.Manager.Link);
    }

    /// <summary>
    /// The profile is unreadable and the cloud copy cannot be fetched, so what the game holds is
    /// unproven. It may be played on, but must stay on the device until the two have been compared.
    /// </summary>
    [Theory]
    [InlineData("truncated", "server down")]
    [InlineData("not a profile", "server down")]
    [InlineData("truncated", "download failing")]
    public void A_profile_rebuilt_from_defaults_keeps_the_progress_and_is_never_uploaded_before_it_was_compared_with_the_cloud(string damage, string fault)
    {
        string folder = Directory.CreateTempSubdirectory("fruitrails-damaged-profile-").FullName;
        (string id, string token, _) = PlayTenLevels(folder);
        string profile = Path.Combine(folder, EncryptionHelper.CalculateMD5(id));
        string text = File.ReadAllText(profile);
        // The first case breaks the enciphered text itself; the second deciphers well but holds a
        // list where a profile is expected.
        File.WriteAllText(profile, damage == "truncated" ? text[..(text.Length / 3)] : EncryptionHelper.Encrypt("- just\n- a list"));
        using var game = new AccountHost(server, dataFolder: folder);
        if (fault == "server down")
        {
            game.Wire!.Down = true;
        }
        else
        {
            // Repeated 100 times so that retries during the 60 s run meet the same failure; logins
            // still succeed, which leaves the missing comparison as the only bar to an upload.
            game.Wire!.Answer(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, HttpStatusCode.ServiceUnavailable, """{"errCode":7,"msg":"store unavailable"}""", times: 100);
        }

        game.LoginAsGuest();
        Assert.Equal(TenLevels, game.ProgressScores.Take(10));
        Assert.Equal(TenLevels.Sum(), LoginManager.activeUserInfoConfig.mTotalScore);
        // a level end in that state
        game.Manager.RecordLevelResult(game.Scored([.. TenLevels, 70]), 10);
        game.Run(60);

        Assert.Empty(game.Wire.To(ServerFunctions.FUNC_UPLOAD_SNAPSHOT));
        Assert.Equal(TenLevels.Sum(), server.Download(id, token)!.mTotalScore);
        Assert.Equal([.. TenLevels, 70], game.ProgressScores.Take(11));

        // once the cloud copy can be compared, the merge goes up: nothing lowers the server's copy
        game.Wire.Heal();
        // The scene change makes the game try again now that the wire works.
        game.Host.LoadScene(ConstDef.SCENE_SELECT_EN);
        // The merge has to hold the ten old levels and the new one: 1180 + 70 = 1250.
        Assert.True(game.Until(() => server.Download(id, token)!.mTotalScore == TenLevels.Sum() + 70, 20), "the merged profile never reached the server");
        // Looks at every upload and not just the final state, since a low one could be covered up
        // by a later one.
        Assert.All(game.Wire.To(ServerFunctions.FUNC_UPLOAD_SNAPSHOT),
            r => Assert.True(Uploaded(r).mTotalScore >= TenLevels.Sum(), "an upload lowered the cloud copy"));
        // Level 0 was played once before the damage and level 10 once after it, so the merge must
        // neither lose a count nor add one twice.
        long[] counts = DetailString.Read(game.FileOf(id).mLevelCountDetail);
        Assert.Equal((1L, 1L), (counts[0], counts[10]));
    }

    /// <summary>A guest plays ten levels online; answers the id, its token and the preferences file.</summary>
    private (string Id, string Token, string Preferences) PlayTenLevels(string folder)
    {
        using var game = new AccountHost(server, dataFolder: folder);
        game.LoginAsGuest().Settled();
        // Each round stores the scores up to level i and reports that level: for i = 2 the file
        // holds 100, 120 and 90, and level 2 is the one recorded.
        for (int i = 0; i < TenLevels.Length; i++)
        {
            game.Manager.RecordLevelResult(game.Scored(TenLevels[..(i + 1)]), i);
        }
        game.Settled();
        // Guards the setup: unless the server holds the full total here, the later checks that
        // nothing was lowered would prove nothing.
        Assert.Equal(TenLevels.Sum(), server.Download(game.UserId, game.Token)!.mTotalScore);
        return (game.UserId, game.Token, game.Runtime.Preferences.FilePath!);
    }

    /// <summary>
    /// Spoils the file in one of five ways; a name that matches no case falls through to the
    /// folder.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "truncated":
                string text = File.ReadAllText(path);
                File.WriteAllText(path, text[..(text.Length / 2)]);
                break;
            case "random bytes":
                var bytes = new byte[300];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(22).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "wrong shape":
                // Valid JSON whose members have the wrong types, so parsing the text succeeds and
                // only reading it into the expected shape can fail.
                File.WriteAllText(path, """{"Ints":[1,2,3],"Strings":"cfg_login_user_id"}""");
                break;
            case "empty":
                File.WriteAllText(path, "");
                break;
            default:
                // The file has to go first, as a folder cannot be created under a name that a file
                // still holds.
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
        }
    }

    /// <summary>
    /// Undoes the upload's wrapping from the outside in: decrypts the body, reads the JSON message,
    /// then decodes the profile text inside it.
    /// </summary>
    private static UserInfoConfig Uploaded(Wire.Sent request) =>
        ProfileText.Decode(ProtocolJson.FromJson<UploadSnapshotReq>(EncryptionHelper.Decrypt(request.Body)).snapShot!, "upload");
}
