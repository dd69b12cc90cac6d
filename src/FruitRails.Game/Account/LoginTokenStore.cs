using FruitRails.Engine.Storage;
using FruitRails.Protocol;

namespace FruitRails.Game.Account;

/// <summary>
/// Each (server address, id)'s login token in the preferences store, beside the one in the id's profile file, so
/// that a damaged profile can still be restored from the cloud. A token belongs to one server: switching servers and
/// back keeps both, and a server never sees another's. A token kept under the id alone (before tokens were kept per
/// server) moves to the first server it is asked for.
/// </summary>
public static class LoginTokenStore
{
    public const string KeyPrefix = "cfg_server_token_";

    /// <summary>Where a token was kept per id alone.</summary>
    public const string LegacyKeyPrefix = "cfg_login_token_";

    /// <summary>The server part of the key: the servlet address with host case and default port made alike.</summary>
    public static string ServerKey(string serverUrl)
    {
        ArgumentNullException.ThrowIfNull(serverUrl);
        return Uri.TryCreate(serverUrl.Trim(), UriKind.Absolute, out Uri? uri) ? uri.GetLeftPart(UriPartial.Path) : serverUrl.Trim();
    }

    public static string Get(Preferences preferences, string serverUrl, string userId)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        string key = Key(serverUrl, userId);
        string token = preferences.GetString(key, "");
        if (token.Length == 0 && preferences.GetString(LegacyKey(userId), "") is { Length: > 0 } legacy)
        {
            preferences.SetString(key, legacy);
            preferences.DeleteKey(LegacyKey(userId));
            return legacy;
        }
        return token;
    }

    public static void Set(Preferences preferences, string serverUrl, string userId, string token)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(token);
        string key = Key(serverUrl, userId);
        if (preferences.GetString(key, "") != token)
        {
            preferences.SetString(key, token);
        }
    }

    private static string Key(string serverUrl, string userId) =>
        KeyPrefix + EncryptionHelper.CalculateMD5(ServerKey(serverUrl) + "\n" + (userId ?? ""));

    private static string LegacyKey(string userId) => LegacyKeyPrefix + EncryptionHelper.CalculateMD5(userId ?? "");
}
