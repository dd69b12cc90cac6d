using FruitRails.Protocol;

namespace FruitRails.Server.Configuration;

/// <summary>Settings of section "Cipher". The key is a secret: it is never logged.</summary>
public sealed class CipherOptions
{
    public const string SectionName = "Cipher";

    public const string InvalidKeyMessage = "Cipher:Key must be exactly 16 ASCII characters.";

    public const string InvalidPreviousKeyMessage = "Cipher:PreviousKey must be empty or exactly 16 ASCII characters.";

    public string Key { get; set; } = EncryptionHelper.DefaultKeyText;

    /// <summary>The key stored snapshots may still be enciphered with while a key change is under way; empty: none.</summary>
    public string PreviousKey { get; set; } = string.Empty;

    public static bool IsValidKey(string? key) => key is { Length: 16 } && key.All(char.IsAscii);
}
