using System.Text;
using FruitRails.Protocol;

namespace FruitRails.Server.Tests.Support;

/// <summary>Snapshots as the game uploads them: the enciphered YAML profile of an id.</summary>
public static class Profiles
{
    public static string Yaml(string id, string name = "Player", long total = 0) =>
        "mUserId: " + Quote(id) + "\nmUserName: " + Quote(name) + "\nmLoginMode: 7\nmLoginToken: ''\nmTotalScore: " + total
        + "\nmLoginCount: 1\nmPassedLevelCount: 0\nmLevelScoreDetail: 0_0\nmLevelCountDetail: 0_0\nmLastLoginTime: 2024/01/02 10:00:00"
        + "\nmPlayCount: 0\nmCountryCode: \nmServerUrl: ''\n";

    public static string Snapshot(string id, string name = "Player", long total = 0) => EncryptionHelper.Encrypt(Yaml(id, name, total), ServerHarness.DefaultKey);

    /// <summary>A snapshot of exactly <paramref name="length"/> characters (a multiple of 4 whose bytes fill whole cipher blocks), padded in the name.</summary>
    public static string SnapshotOfLength(string id, int length)
    {
        // PKCS#7 adds 1 to 16 bytes, so a plain text one byte short of the cipher text fills it exactly
        int pad = (length / 4 * 3) - 1 - Encoding.UTF8.GetByteCount(Yaml(id, string.Empty));
        string snapshot = Snapshot(id, new string('p', pad));
        return snapshot.Length == length ? snapshot : throw new ArgumentOutOfRangeException(nameof(length), length, "No snapshot has this length.");
    }

    private static string Quote(string text)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in text)
        {
            sb.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                _ when c < ' ' => $"\\x{(int)c:x2}",
                _ => c.ToString(),
            });
        }
        return sb.Append('"').ToString();
    }
}
