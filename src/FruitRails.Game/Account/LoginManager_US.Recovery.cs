using FruitRails.Game.Config;

namespace FruitRails.Game.Account;

public sealed partial class LoginManager_US
{
    /// <summary>
    /// The preferences hold no identity at all (missing or damaged) while a profile file is there: the player is who
    /// the readable profile file modified last says (id, name, login mode, token), before any new id is made.
    /// </summary>
    /// <returns>True when an identity was recovered and a login as it has started (a platform id) or will follow (a guest).</returns>
    private bool RecoverIdentity()
    {
        if (Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, "").Length > 0
            || IdentityRecovery.LastProfile(Runtime.Folders.PersistentDataPath) is not { } profile)
        {
            return false;
        }
        Runtime.Log.Warning($"The preferences hold no player; recovered {profile.mUserId} from the profile file modified last.");
        if (profile.mLoginToken.Length > 0)
        {
            string server = profile.mServerUrl.Length > 0 ? profile.mServerUrl : ServerAddress;
            if (LoginTokenStore.Get(Runtime.Preferences, server, profile.mUserId).Length == 0)
            {
                LoginTokenStore.Set(Runtime.Preferences, server, profile.mUserId, profile.mLoginToken);
            }
        }
        if (profile.mUserId.StartsWith(ConstDef.RANDOM_ID, StringComparison.Ordinal))
        {
            Runtime.Preferences.SetString(ConstDef.CFG_RANDOM_ID, profile.mUserId);
            if (profile.mUserName.Length > 0)
            {
                Runtime.Preferences.SetString(ConstDef.CFG_RANDOM_NAME, profile.mUserName);
            }
            return false;
        }
        setPlayerName(profile.mUserName);
        Runtime.Preferences.SetInt(ConstDef.CFG_LOGIN_MODE, profile.mLoginMode);
        setPlayerId(profile.mUserId);
        return true;
    }
}
