using System.Security.Cryptography;
using System.Text;
using FruitRails.Engine.Storage;
using FruitRails.Protocol;
using YamlDotNet.Core;

namespace FruitRails.Game.Config;

/// <summary>
/// A stored file holding one line: the cipher text of a YAML document. Written by atomic replace; read
/// errors become <see cref="ConfigFileException"/> naming the file and the cause.
/// </summary>
public static class EncipheredYamlFile
{
    /// <summary>The file's text: the cipher text of the document, no byte-order mark, no line break.</summary>
    public static string Encode<T>(T document) where T : class => EncryptionHelper.Encrypt(YamlLayout.Serialize(document));

    public static void Write<T>(string path, T document) where T : class =>
        AtomicFile.WriteAllText(path, Encode(document));

    public static T Read<T>(string path) where T : class => Read(path, YamlLayout.Deserialize<T>);

    /// <param name="parse">Reads the YAML text; throws <see cref="YamlException"/> for a bad document.</param>
    public static T Read<T>(string path, Func<string, T> parse) where T : class
    {
        if (!File.Exists(path))
        {
            throw new ConfigFileException(path, "the file does not exist", null);
        }
        return Decode(path, File.ReadAllText(path, Encoding.UTF8), parse);
    }

    /// <summary>Deciphers and parses a file's text; <paramref name="path"/> only names the file in errors.</summary>
    public static T Decode<T>(string path, string fileText) where T : class => Decode(path, fileText, YamlLayout.Deserialize<T>);

    public static T Decode<T>(string path, string fileText, Func<string, T> parse) where T : class
    {
        ArgumentNullException.ThrowIfNull(fileText);
        ArgumentNullException.ThrowIfNull(parse);
        string cipher = fileText.Trim();
        if (cipher.Length == 0)
        {
            throw new ConfigFileException(path, "the file is empty", null);
        }
        string yaml;
        try
        {
            yaml = EncryptionHelper.Decrypt(cipher);
        }
        catch (FormatException ex)
        {
            throw new ConfigFileException(path, "the text is not valid Base64", ex);
        }
        catch (CryptographicException ex)
        {
            throw new ConfigFileException(path,
                "it does not decipher with the configured key (wrong key, or a damaged length or padding)", ex);
        }
        try
        {
            return parse(yaml);
        }
        catch (YamlException ex)
        {
            throw new ConfigFileException(path, DescribeYamlError(ex), ex);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            // YamlDotNet's scanner throws these for some malformed documents (bad tag URIs, stray tokens, bad escapes)
            throw new ConfigFileException(path, "the YAML document is malformed: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// Reads a stored file (progress, profile) as <see cref="Read{T}(string)"/> does, falling back to the previous key
    /// while a key change is under way: a file that reads with it is written anew with the current key.
    /// </summary>
    public static T ReadStored<T>(string path) where T : class
    {
        if (!File.Exists(path))
        {
            throw new ConfigFileException(path, "the file does not exist", null);
        }
        return DecodeStored<T>(path, File.ReadAllText(path, Encoding.UTF8), rewrite: true);
    }

    /// <summary>Decodes as <see cref="Decode{T}(string, string)"/>, falling back to the previous key.</summary>
    /// <param name="rewrite">Whether <paramref name="path"/> is a file to write anew with the current key when only the previous one reads it.</param>
    public static T DecodeStored<T>(string path, string fileText, bool rewrite) where T : class
    {
        try
        {
            return Decode<T>(path, fileText);
        }
        catch (ConfigFileException) when (EncryptionHelper.PreviousKey is { } previous && WithKey<T>(fileText, previous) is { } old)
        {
            if (rewrite)
            {
                TryRewrite(path, EncryptionHelper.Encrypt(old.Yaml));
            }
            return old.Document;
        }
    }

    // the same text under the current key; a file that cannot be written now (full disk) reads with the previous key next time
    private static void TryRewrite(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static (T Document, string Yaml)? WithKey<T>(string fileText, byte[] key) where T : class
    {
        try
        {
            string yaml = EncryptionHelper.Decrypt(fileText.Trim(), key);
            return (YamlLayout.Deserialize<T>(yaml), yaml);
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or YamlException or ArgumentException or InvalidOperationException or OverflowException)
        {
            return null;
        }
    }

    private static string DescribeYamlError(YamlException ex)
    {
        // A value that does not convert comes wrapped in a generic message; its inner message says what failed.
        string message = ex.InnerException is { } inner and not YamlException ? inner.Message : ex.Message;
        return $"YAML error at line {ex.Start.Line}, column {ex.Start.Column}: {message}";
    }
}
