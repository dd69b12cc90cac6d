using System.Security.Cryptography;
using FruitRails.Protocol;
using YamlDotNet.Core;
using YamlDotNet.Serialization;

namespace FruitRails.Server.Api;

/// <summary>Refuses a snapshot that is not the enciphered profile of the id it is uploaded for, so the stored one stays.</summary>
public static class SnapshotCheck
{
    private static readonly IDeserializer s_yaml = new DeserializerBuilder().WithDuplicateKeyChecking().Build();

    /// <summary>Throws a 400 <see cref="ApiException"/> unless <paramref name="snapshot"/> deciphers to a profile whose mUserId is <paramref name="userId"/>.</summary>
    public static void Require(string snapshot, string userId, byte[] key)
    {
        string yaml;
        try
        {
            yaml = EncryptionHelper.Decrypt(snapshot, key);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            throw new ApiException("The snapshot is not a text enciphered with the server's key.", e);
        }
        SnapshotProfile? profile;
        try
        {
            profile = s_yaml.Deserialize<SnapshotProfile?>(yaml);
        }
        catch (YamlException e)
        {
            throw new ApiException("The snapshot does not read as a profile.", e);
        }
        if (profile is null)
        {
            throw new ApiException("The snapshot does not read as a profile.");
        }
        if (!string.Equals(profile.mUserId, userId, StringComparison.Ordinal))
        {
            throw new ApiException("The snapshot is the profile of another id.");
        }
    }
}
