using System.Buffers;
using System.Buffers.Text;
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

    /// <summary>Environment variable naming the key stored files were made with before a key change.</summary>
    public const string PreviousKeyEnvironmentVariable = "FRUITRAILS_PREVIOUS_CIPHER_KEY";

    private static byte[] s_key = Encoding.ASCII.GetBytes(DefaultKeyText);

    /// <summary>Sets the process-wide key text (at start, before any file is read). Throws when it is not 16 ASCII characters.</summary>
    public static void SetKeyText(string keyText)
    {
        s_key = ValidateKey(keyText);
    }

    /// <summary>
    /// The key stored files may still be enciphered with while a key change is under way (null: no change); readers of
    /// stored files fall back to it and write the file anew with the current key.
    /// </summary>
    public static byte[]? PreviousKey { get; private set; }

    /// <summary>Sets or (null) clears <see cref="PreviousKey"/>; throws when it is not 16 ASCII characters.</summary>
    public static void SetPreviousKeyText(string? keyText) => PreviousKey = keyText is null ? null : ValidateKey(keyText);

    /// <summary>Checks a key text and returns its bytes; the message never contains the key itself.</summary>
    public static byte[] ValidateKey(string? keyText)
    {
        if (keyText is null || keyText.Length != 16)
        {
            throw new ArgumentException(
                $"The cipher key must be exactly 16 ASCII characters (got {keyText?.Length ?? 0} characters).",
                nameof(keyText));
        }
        if (!Ascii.IsValid(keyText))
        {
            throw new ArgumentException(
                "The cipher key must be exactly 16 ASCII characters (it holds characters outside ASCII).",
                nameof(keyText));
        }
        return Encoding.ASCII.GetBytes(keyText);
    }

    /// <summary>Enciphers the UTF-8 bytes of a text; null counts as the empty text.</summary>
    public static string Encrypt(string? plainText) => Encrypt(plainText, s_key);

    /// <inheritdoc cref="Decrypt(string, byte[])"/>
    public static string Decrypt(string cipherText) => Decrypt(cipherText, s_key);

    /// <summary>Enciphers with an explicit 16-byte key (also the IV); null counts as the empty text.</summary>
    public static string Encrypt(string? plainText, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        using var aes = Aes.Create();
        aes.Key = key;
        byte[] data = Encoding.UTF8.GetBytes(plainText ?? "");
        return Convert.ToBase64String(aes.EncryptCbc(data, key, PaddingMode.PKCS7));
    }

    /// <summary>
    /// Deciphers a Base64 text (white space inside it is ignored). Throws <see cref="FormatException"/> for bad
    /// Base64 and <see cref="CryptographicException"/> for a wrong key, a damaged length or padding.
    /// </summary>
    public static string Decrypt(string cipherText, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        // a character outside ASCII is no Base64, and stays none as UTF-8
        byte[] text = Encoding.UTF8.GetBytes(cipherText);
        byte[] plain = new byte[MaxPlainLength(text.Length)];
        return Encoding.UTF8.GetString(plain, 0, Decrypt(text, key, plain));
    }

    /// <summary>The room <see cref="Decrypt(ReadOnlySpan{byte}, byte[], Span{byte})"/> needs for a cipher text of this many bytes.</summary>
    public static int MaxPlainLength(int cipherTextLength) => Base64.GetMaxDecodedFromUtf8Length(cipherTextLength);

    /// <summary>
    /// <see cref="Decrypt(string, byte[])"/> without a text: deciphers the UTF-8 Base64 bytes into
    /// <paramref name="plain"/> (at least <see cref="MaxPlainLength"/> long) and returns the length of the UTF-8
    /// plain text there, a leading byte-order mark left out. Throws as that method.
    /// </summary>
    public static int Decrypt(ReadOnlySpan<byte> cipherText, byte[] key, Span<byte> plain)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Base64.DecodeFromUtf8(cipherText, plain, out _, out int length) != OperationStatus.Done)
        {
            throw new FormatException("The cipher text is not Base64.");
        }
        using var aes = Aes.Create();
        aes.Key = key;
        int written = aes.DecryptCbc(plain[..length], key, plain, PaddingMode.PKCS7);
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (plain[..written].StartsWith(bom))
        {
            plain[bom.Length..written].CopyTo(plain);
            written -= bom.Length;
        }
        return written;
    }

    /// <summary>MD5 of the UTF-8 bytes, lower-case hexadecimal.</summary>
    public static string CalculateMD5(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
#pragma warning disable CA5351 // MD5 names files and matches the peer's digest; it protects nothing.
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));
#pragma warning restore CA5351
    }
}
