using System.Buffers.Text;
using System.Security.Cryptography;

namespace FruitRails.Game.Account;

/// <summary>
/// The secret a device makes for one (server, id) before its first claim there and presents as its login token: a
/// claim whose answer was lost can then be repeated with the same secret. Identity, not play: it comes from the
/// operating system's cryptographic generator.
/// </summary>
public static class DeviceSecret
{
    public const int Bytes = 32;

    /// <summary>32 random bytes as Base64url without padding (43 characters).</summary>
    public static string New() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(Bytes));
}
