using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace FruitRails.Server.Identity;

/// <summary>
/// Login tokens: 256 random bits as Base64url text. Only their SHA-256 is stored; a salt adds nothing
/// for random tokens of that strength. Comparison is constant-time.
/// </summary>
public static class LoginTokens
{
    public const int TokenBytes = 32;

    /// <summary>The shortest secret a device may bring to its first claim (128 bits of Base64url).</summary>
    public const int MinDeviceSecretLength = 22;

    /// <summary>Longer presented tokens are refused without hashing.</summary>
    public const int MaxTokenLength = 256;

    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));

    public static byte[] Hash(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        return SHA256.HashData(Encoding.UTF8.GetBytes(token));
    }

    public static bool Matches(string? presented, byte[] storedHash)
    {
        ArgumentNullException.ThrowIfNull(storedHash);
        if (string.IsNullOrEmpty(presented) || presented.Length > MaxTokenLength)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(Hash(presented), storedHash);
    }

    /// <summary>The token of an "Authorization: Bearer …" header, or null when the header is absent or another scheme.</summary>
    public static string? FromAuthorizationHeader(string? header)
    {
        const string scheme = "Bearer ";
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        string token = header[scheme.Length..].Trim();
        return token.Length == 0 ? null : token;
    }
}
