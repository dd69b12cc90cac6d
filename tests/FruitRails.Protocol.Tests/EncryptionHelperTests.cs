/*
 * Pins EncryptionHelper's cipher and MD5 digest to fixed vectors, then covers round trips,
 * malformed input and key checks. Two helpers build ciphertext by hand as AES-CBC with PKCS7
 * padding, with the key bytes also serving as the initialization vector, so Decrypt has to use
 * that same scheme. The text and byte overloads of Decrypt run over one table, which keeps them
 * agreed on plain text and on the kind of error. The tests share no mutable state and can run in
 * any order.
 */
using System.Security.Cryptography;
using System.Text;
using FruitRails.Protocol;
using Xunit;

namespace FruitRails.Protocol.Tests;

public class EncryptionHelperTests
{
    // Computed with a standard AES/MD5 implementation, independently of this code.
    public static TheoryData<string, string, string> KnownTexts => new()
    {
        { "", "PBc6e6K5NRuOIGPHU+aF5g==", "d41d8cd98f00b204e9800998ecf8427e" },
        { "FruitRails", "YpmeSj2hSTrGMMuEm2Snfg==", "7ad6a9e5caf483a62e93385e9df69325" },
        { "mIndex: 0\n", "vSXKbHUTzjoutNAjIkJ9vg==", "a6274be6691f0843787de77d6e57273c" },
        { "关卡 1", "Zei7aEwprOd/TcdXrLAHsw==", "976e444a5d92a35cd79a11f529c97c01" },
    };

    [Theory]
    [MemberData(nameof(KnownTexts))]
    public void Encrypt_decrypt_and_digest_match_the_standard_algorithms(string text, string cipher, string md5)
    {
        // The cipher is compared with a fixed string, so a change of key, mode, padding or
        // initialization vector fails here even if Decrypt changed along with it and round trips
        // still passed.
        Assert.Equal(cipher, EncryptionHelper.Encrypt(text));
        Assert.Equal(text, EncryptionHelper.Decrypt(cipher));
        Assert.Equal(md5, EncryptionHelper.CalculateMD5(text));
    }

    /// <summary>
    /// The last text fills exactly one 16-byte block. PKCS7 then adds a whole block of padding, so
    /// its cipher is 32 bytes long, not 16.
    /// </summary>
    [Theory]
    [InlineData("第 1 关\n连击5次\r\n")]
    [InlineData("a\u0000b\ttab 🍓 emoji")]
    [InlineData("exactly sixteen!")]
    public void Decrypt_reverses_encrypt(string text)
    {
        string cipher = EncryptionHelper.Encrypt(text);

        Assert.Equal(text, EncryptionHelper.Decrypt(cipher));
        // Encrypting again must give the same text, which rules out a random initialization
        // vector.
        Assert.Equal(cipher, EncryptionHelper.Encrypt(text));
        Assert.Equal(0, Convert.FromBase64String(cipher).Length % 16);
    }

    [Fact]
    public void Encrypt_of_null_is_encrypt_of_the_empty_text()
    {
        Assert.Equal("PBc6e6K5NRuOIGPHU+aF5g==", EncryptionHelper.Encrypt(null));
    }

    /// <summary>
    /// The white space stands after, inside and around the base64 text, and includes a CR LF pair
    /// in the middle.
    /// </summary>
    [Theory]
    [InlineData("YpmeSj2hSTrGMMuEm2Snfg==\n")]
    [InlineData("YpmeSj2h\r\nSTrGMMuEm2Snfg==")]
    [InlineData(" YpmeSj2hSTrGMMuEm2Snfg== ")]
    public void Decrypt_ignores_white_space_in_the_base64_text(string cipher)
    {
        Assert.Equal("FruitRails", EncryptionHelper.Decrypt(cipher));
    }

    [Fact]
    public void Decrypt_drops_a_leading_byte_order_mark()
    {
        byte[] key = Encoding.ASCII.GetBytes(EncryptionHelper.DefaultKeyText);
        using var aes = Aes.Create();
        aes.Key = key;
        // The first three bytes are the UTF-8 byte order mark. With the 9 bytes of text they make
        // 12, which padding fills up to one block.
        byte[] plain = [0xEF, 0xBB, 0xBF, .. "mIndex: 0"u8];
        // The key is passed a second time as the initialization vector. With any other vector
        // Decrypt would garble the first block, and this text has no other.
        string cipher = Convert.ToBase64String(aes.EncryptCbc(plain, key, PaddingMode.PKCS7));

        Assert.Equal("mIndex: 0", EncryptionHelper.Decrypt(cipher));
    }

    [Fact]
    public void Decrypt_of_bad_base64_is_a_format_error()
    {
        Assert.Throws<FormatException>(() => EncryptionHelper.Decrypt("not base64!"));
    }

    [Theory]
    [InlineData("")] // no block at all
    [InlineData("YpmeSj2hSTrGMMuEm2Sn")] // 15 bytes: not a whole block
    public void Decrypt_of_a_damaged_length_is_a_cryptographic_error(string cipher)
    {
        // ThrowsAny also accepts subclasses, so the test does not depend on which cryptographic
        // exception the platform raises.
        Assert.ThrowsAny<CryptographicException>(() => EncryptionHelper.Decrypt(cipher));
    }

    [Fact]
    public void Decrypt_with_another_key_fails_on_the_padding_instead_of_returning_garbage()
    {
        byte[] other = Encoding.ASCII.GetBytes("0123456789abcdef");
        string cipher = EncryptionHelper.Encrypt("mIndex: 0\nmUnLockState: true\n", other);

        // A wrong key turns the last block into noise, which passes for valid padding about once
        // in 256 tries. Text and keys are fixed here, so the outcome is the same in every run.
        Assert.ThrowsAny<CryptographicException>(() => EncryptionHelper.Decrypt(cipher));
        Assert.Equal("mIndex: 0\nmUnLockState: true\n", EncryptionHelper.Decrypt(cipher, other));
    }

    // the plain text, or the kind of error
    public static TheoryData<string, string?, Type?> Ciphers => new()
    {
        { "PBc6e6K5NRuOIGPHU+aF5g==", "", null },
        { "YpmeSj2hSTrGMMuEm2Snfg==", "FruitRails", null },
        { "Zei7aEwprOd/TcdXrLAHsw==", "关卡 1", null },
        { " YpmeSj2h\r\nSTrGMMuEm2Snfg==\n", "FruitRails", null },
        { EncryptionHelper.Encrypt(new string('x', 5000)), new string('x', 5000), null },
        { WithByteOrderMark("mIndex: 0"), "mIndex: 0", null },
        { "not base64!", null, typeof(FormatException) },
        { "", null, typeof(CryptographicException) },
        { "YpmeSj2hSTrGMMuEm2Sn", null, typeof(CryptographicException) },
        { EncryptionHelper.Encrypt("other key", Encoding.ASCII.GetBytes("0123456789abcdef")), null, typeof(CryptographicException) },
    };

    /// <summary>
    /// A row carries either an expected text or an error type; a null error selects the success
    /// branch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ciphers))]
    public void Decrypt_of_the_bytes_reads_the_plain_text_or_fails_as_the_text_does(string cipher, string? expected, Type? error)
    {
        byte[] key = Encoding.ASCII.GetBytes(EncryptionHelper.DefaultKeyText);
        // The byte overload takes the base64 text as UTF-8 bytes, not the decoded cipher bytes.
        byte[] bytes = Encoding.UTF8.GetBytes(cipher);
        // The buffer is sized from the base64 length before anything is decrypted. For the 5000
        // letters, padding gives 5008 bytes and base64 6680 characters, and the result must leave
        // room for all 5000.
        byte[] plain = new byte[EncryptionHelper.MaxPlainLength(bytes.Length)];

        if (error is null)
        {
            // Decrypt returns the number of bytes it wrote; only that part of the buffer is text,
            // the rest is unused.
            Assert.Equal(expected, Encoding.UTF8.GetString(plain, 0, EncryptionHelper.Decrypt(bytes, key, plain)));
            Assert.Equal(expected, EncryptionHelper.Decrypt(cipher, key));
        }
        else
        {
            Assert.IsAssignableFrom(error, Assert.ThrowsAny<Exception>(() => EncryptionHelper.Decrypt(bytes, key, plain)));
            Assert.IsAssignableFrom(error, Assert.ThrowsAny<Exception>(() => EncryptionHelper.Decrypt(cipher, key)));
        }
    }

    /// <summary>
    /// Puts the mark before the text and encrypts with the default key as key and vector, so that a
    /// table row can expect the text back without the mark.
    /// </summary>
    private static string WithByteOrderMark(string text)
    {
        byte[] key = Encoding.ASCII.GetBytes(EncryptionHelper.DefaultKeyText);
        using var aes = Aes.Create();
        aes.Key = key;
        byte[] plain = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)];
        return Convert.ToBase64String(aes.EncryptCbc(plain, key, PaddingMode.PKCS7));
    }

    [Fact]
    public void Null_texts_are_argument_errors()
    {
        Assert.Throws<ArgumentNullException>(() => EncryptionHelper.Decrypt(null!));
        Assert.Throws<ArgumentNullException>(() => EncryptionHelper.CalculateMD5(null!));
    }

    /// <summary>
    /// The refused keys are too short, 17 characters long, 16 characters with one outside ASCII,
    /// empty and null.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("tkoernasduvgipfcX")]
    [InlineData("tkoernasduvgipfé")]
    [InlineData("")]
    [InlineData(null)]
    public void A_key_that_is_not_16_ascii_characters_is_refused_without_showing_it(string? key)
    {
        // Throws wants exactly this type, so a null key must not raise the derived
        // ArgumentNullException.
        var error = Assert.Throws<ArgumentException>(() => EncryptionHelper.ValidateKey(key));

        Assert.Contains("16 ASCII characters", error.Message, StringComparison.Ordinal);
        // Any message contains the empty string, so the check for a leaked key makes sense only
        // for a key with characters in it.
        if (!string.IsNullOrEmpty(key))
        {
            Assert.DoesNotContain(key, error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Digests_are_lower_case_hexadecimal()
    {
        string digest = EncryptionHelper.CalculateMD5("UPPER case Ünïcode");

        Assert.Matches("^[0-9a-f]{32}$", digest);
    }
}
