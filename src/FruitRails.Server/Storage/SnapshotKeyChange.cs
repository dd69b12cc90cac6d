using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using FruitRails.Protocol;
using FruitRails.Server.Configuration;

namespace FruitRails.Server.Storage;

/// <summary>
/// Snapshots stored before a cipher key change: while <c>Cipher:PreviousKey</c> is set, a snapshot only the previous
/// key deciphers is answered under the current key and stored again so, never dropped or refused.
/// </summary>
public static partial class SnapshotKeyChange
{
    /// <summary>The snapshot under the current key; stores the re-enciphered text when it was under the previous one.</summary>
    public static async Task<string?> CurrentAsync(IGameStore store, string userId, string? snapshot, CipherKey keys, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.PreviousBytes is not { } previous || string.IsNullOrEmpty(snapshot) || Profile(snapshot, keys.Bytes) is not null)
        {
            return snapshot;
        }
        if (Profile(snapshot, previous) is not { } plain)
        {
            return snapshot; // under neither key: left as it is
        }
        string current = EncryptionHelper.Encrypt(plain, keys.Bytes);
        if (LoginMode().Match(plain) is { Success: true } mode
            && int.TryParse(mode.Groups[1].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int loginMode))
        {
            await store.SaveSnapshotAsync(userId, current, loginMode, cancellationToken).ConfigureAwait(false);
        }
        return current;
    }

    // a wrong key passes the padding check now and then: only a text that reads as a profile counts as deciphered
    private static string? Profile(string snapshot, byte[] key)
    {
        try
        {
            string plain = EncryptionHelper.Decrypt(snapshot, key);
            return plain.Contains("mUserId:", StringComparison.Ordinal) ? plain : null;
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException)
        {
            return null;
        }
    }

    [GeneratedRegex(@"^mLoginMode:\s*(-?\d+)\s*$", RegexOptions.Multiline | RegexOptions.CultureInvariant)]
    private static partial Regex LoginMode();
}
