using FruitRails.Engine.Storage;
using FruitRails.Protocol;

namespace FruitRails.Game.Account;

/// <summary>
/// A copy of each id's login token in the preferences store, beside the one in its profile file, so that a damaged
/// profile can still be restored from the cloud: the server hands the snapshot only to the token's holder.
/// </summary>
public static class LoginTokenStore
{
    public const string KeyPrefix = "cfg_login_token_";

    public static string Get(Preferences preferences, string userId)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        return preferences.GetString(Key(userId), "");
    }

    public static void Set(Preferences preferences, string userId, string token)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(token);
        if (Get(preferences, userId) != token)
        {
            preferences.SetString(Key(userId), token);
        }
    }

    private static string Key(string userId) => KeyPrefix + EncryptionHelper.CalculateMD5(userId ?? "");
}
