using FruitRails.Game.Config;

namespace FruitRails.Game.Account;

/// <summary>The profile text: the profile as a YAML document, enciphered into one Base64 line.</summary>
public static class ProfileText
{
    public static string Encode(UserInfoConfig profile) => EncipheredYamlFile.Encode(profile);

    /// <summary>The YAML document of a profile, for the log: the login token left out.</summary>
    public static string Describe(UserInfoConfig profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        UserInfoConfig shown = profile.Copy();
        shown.mLoginToken = "";
        return YamlLayout.Serialize(shown);
    }

    /// <summary>Deciphers and parses; throws <see cref="ConfigFileException"/> naming <paramref name="source"/> and the cause.</summary>
    public static UserInfoConfig Decode(string text, string source) => EncipheredYamlFile.DecodeStored<UserInfoConfig>(source, text, rewrite: false);

    /// <summary>
    /// The text sent as the snapshot: the token and the server it belongs to stay with the player (the server keeps
    /// only the token's digest).
    /// </summary>
    public static string ForUpload(UserInfoConfig profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        UserInfoConfig sent = profile.Copy();
        sent.mLoginToken = "";
        sent.mServerUrl = "";
        return Encode(sent);
    }
}
