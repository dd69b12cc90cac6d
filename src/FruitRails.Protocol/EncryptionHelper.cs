using System.Security.Cryptography;
using System.Text;

namespace FruitRails.Protocol;

/// <summary>
/// The text cipher shared by every stored file and request body: AES-128-CBC with PKCS#7,
/// key and IV both the UTF-8 bytes of one 16-character key text, Base64 on the outside.
/// </summary>
public static class EncryptionHelper
{
    /// <summary>The key text every shipped file and the server were made with.</summary>
    public const string DefaultKeyText = "tkoernasduvgipfc";

    /// <summary>Environment variable that overrides the key text.</summary>
    public const string KeyEnvironmentVariable = "FRUITRAILS_CIPHER_KEY";

    private static byte[] s_key = Encoding.ASCII.GetBytes(DefaultKeyText);

    /// <summary>Sets the process-wide key text. Throws when it is not 16 ASCII characters.</summary>
    public static void SetKeyText(string keyText)
    {
        s_key = ValidateKey(keyText);
    }

    /// <summary>Checks a key text and returns its bytes; the message never contains the key itself.</summary>
    public static byte[] ValidateKey(string? keyText)
    {
        if (keyText is null || keyText.Length != 16 || keyText.Any(c => c > 127))
        {
            throw new ArgumentException(
                $"The cipher key must be exactly 16 ASCII characters (got {keyText?.Length ?? 0} characters).",
                nameof(keyText));
        }
        return Encoding.ASCII.GetBytes(keyText);
    }

    public static string Encrypt(string plainText) => Encrypt(plainText, s_key);

    public static string Decrypt(string cipherText) => Decrypt(cipherText, s_key);

    public static string Encrypt(string plainText, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        using var aes = Aes.Create();
        aes.Key = key;
        byte[] data = Encoding.UTF8.GetBytes(plainText);
        return Convert.ToBase64String(aes.EncryptCbc(data, key, PaddingMode.PKCS7));
    }

    /// <summary>
    /// Deciphers a Base64 text. Throws <see cref="FormatException"/> for bad Base64 and
    /// <see cref="CryptographicException"/> for a wrong key or padding.
    /// </summary>
    public static string Decrypt(string cipherText, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        byte[] data = Convert.FromBase64String(cipherText.Trim());
        using var aes = Aes.Create();
        aes.Key = key;
        return Encoding.UTF8.GetString(aes.DecryptCbc(data, key, PaddingMode.PKCS7));
    }

    /// <summary>MD5 of the UTF-8 bytes, lower-case hexadecimal.</summary>
    public static string CalculateMD5(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
#pragma warning disable CA5351 // MD5 names files and matches the peer's digest; it protects nothing.
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5351
    }
}
