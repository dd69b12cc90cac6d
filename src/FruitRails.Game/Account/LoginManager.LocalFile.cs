using FruitRails.Game.Config;
using FruitRails.Protocol;

namespace FruitRails.Game.Account;

public abstract partial class LoginManager
{
    /// <summary>The local profile file of the preferences user: the data folder and the MD5 digest of the id.</summary>
    public string getUserInfoConfigPath() => ProfilePath(Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, ""));

    public string ProfilePath(string userId) =>
        Path.Combine(Runtime.Folders.PersistentDataPath, EncryptionHelper.CalculateMD5(userId ?? ""));

    /// <summary>
    /// The preferences user's profile, always a new instance: the file's when it reads, otherwise a default one
    /// filled from the preferences. A file that cannot be read, deciphered or parsed is moved aside as ".bad".
    /// </summary>
    public UserInfoConfig LoadLocalUserInfo() => LoadLocalUserInfo(out _);

    /// <param name="rebuilt">True when no readable file was there and the profile was built from defaults.</param>
    public UserInfoConfig LoadLocalUserInfo(out bool rebuilt)
    {
        rebuilt = false;
        if (ReadProfileFile(getUserInfoConfigPath()) is { } stored)
        {
            return stored;
        }
        rebuilt = true;
        string userId = Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, "");
        return new UserInfoConfig
        {
            mUserId = userId,
            mUserName = Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USERNAME, ""),
            mLoginMode = Runtime.Preferences.GetInt(ConstDef.CFG_LOGIN_MODE, -1),
            mLoginToken = TokenFor(userId),
            mLastLoginTime = getTimeString(),
        };
    }

    /// <summary>
    /// Writes the profile to the file named after its own id, by atomic replace. The file carries the id's token for
    /// the current server and that server's address, so the identity can be recovered from it alone.
    /// </summary>
    public void updateLocalUserInfoConfig(UserInfoConfig? uCfg)
    {
        if (uCfg is null)
        {
            HqToolLog.Log("updateLocalUserInfoConfig--uCfg is null");
            return;
        }
        if (LoginTokenStore.Get(Runtime.Preferences, ServerAddress, uCfg.mUserId) is { Length: > 0 } token)
        {
            uCfg.mLoginToken = token;
            uCfg.mServerUrl = ServerAddress;
        }
        string path = ProfilePath(uCfg.mUserId);
        HqToolLog.Log("即将本地化的用户名是：" + uCfg.mUserName);
        try
        {
            EncipheredYamlFile.Write(path, uCfg);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the game goes on with the profile in memory; the next write tries again
            Runtime.Log.Error($"Could not write the profile file {path}: {ex.Message}");
        }
    }

    /// <summary>The profile in a file, or null when there is none or it was damaged (and has been moved aside).</summary>
    protected UserInfoConfig? ReadProfileFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        string cause;
        try
        {
            return EncipheredYamlFile.ReadStored<UserInfoConfig>(path);
        }
        catch (ConfigFileException ex)
        {
            cause = ex.Cause;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            cause = ex.Message;
        }
        try
        {
            string aside = Engine.Storage.AtomicFile.MoveAside(path);
            Runtime.Log.Warning($"The profile file {path} could not be read ({cause}); moved aside to {aside}, going on without it.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning($"The profile file {path} could not be read ({cause}) nor moved aside ({ex.Message}); going on without it.");
        }
        return null;
    }
}
