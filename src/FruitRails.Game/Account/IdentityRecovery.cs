using System.Text.RegularExpressions;
using FruitRails.Game.Config;
using FruitRails.Protocol;

namespace FruitRails.Game.Account;

/// <summary>
/// Finds who the player was when the preferences store has lost it: the readable profile file modified last in the
/// data folder. Only files named by the digest of the id inside them count; nothing is moved or written.
/// </summary>
public static partial class IdentityRecovery
{
    public static UserInfoConfig? LastProfile(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        if (!Directory.Exists(dataFolder))
        {
            return null;
        }
        IEnumerable<FileInfo> files = new DirectoryInfo(dataFolder).EnumerateFiles()
            .Where(f => DigestName().IsMatch(f.Name))
            .OrderByDescending(f => f.LastWriteTimeUtc);
        foreach (FileInfo file in files)
        {
            UserInfoConfig? profile;
            try
            {
                profile = EncipheredYamlFile.Read<UserInfoConfig>(file.FullName);
            }
            catch (Exception ex) when (ex is ConfigFileException or IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (profile is { mUserId.Length: > 0 } && EncryptionHelper.CalculateMD5(profile.mUserId) == file.Name)
            {
                return profile;
            }
        }
        return null;
    }

    [GeneratedRegex("^[0-9a-f]{32}$", RegexOptions.CultureInvariant)]
    private static partial Regex DigestName();
}
