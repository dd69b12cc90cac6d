using System.Collections;
using System.Globalization;
using FruitRails.Engine;
using FruitRails.Engine.Routines;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;

namespace FruitRails.Game.Account;

/// <summary>
/// The account manager: the player's identity in the preferences store, the active profile, the local profile
/// files, and (in <see cref="LoginManager_US"/>) the sync of local and cloud profiles. One per runtime, on an object
/// that survives scene loads and is named for the host's calls back ("LoginManager_US" or "LoginManager_ZH").
/// </summary>
public abstract partial class LoginManager : Component
{
    public const string OBJECT_NAME_ZH = "LoginManager_ZH";
    public const string OBJECT_NAME_US = "LoginManager_US";

    private UserInfoConfig _active = new();

    /// <summary>The calling thread's runtime's manager, created on first use.</summary>
    public static LoginManager Instance
    {
        get
        {
            Runtime runtime = Runtime.Current;
            LoginManager manager = runtime.Service<LoginManager>(() => Create(runtime));
            if (manager.IsDestroyed)
            {
                manager = Create(runtime);
                runtime.SetService(manager);
            }
            runtime.DontDestroyOnLoad(manager.GameObject);
            return manager;
        }
    }

    /// <summary>The active profile: a default one until the sync makes the kept profile active.</summary>
    public static UserInfoConfig activeUserInfoConfig
    {
        get => Instance._active;
        set => Instance._active = value ?? throw new ArgumentNullException(nameof(value));
    }

    public UserInfoConfig getActiveUserInfoConfig() => _active;

    public abstract IEnumerator HqLoginConfirm();

    /// <summary>The snapshot download routine.</summary>
    public virtual IEnumerator HqLoadSnapshot()
    {
        HqToolLog.Log("p-loadSnapshot");
        yield return new WaitForSeconds(0f);
    }

    public abstract IEnumerator HqUploadSnapshot(Net.HqNetworkTool.OperationFlag flagOperation, string snapshot);

    public abstract IEnumerator HqReportData();

    public abstract string getRandomId();

    public abstract string getRandomName();

    public abstract void setRandomUserInfo();

    public abstract void startCfgToLocalMachine();

    /// <summary>Folds the level progress record and the level just played into the active profile.</summary>
    public abstract void updateActiveUserConfigFromUICfg(UILayoutYamlCfg yamlCfg, int currentLevelIndex);

    /// <summary>Uploads the stored local profile as the snapshot.</summary>
    public abstract void updateCloudUserInfoConfig();

    /// <summary>Writes per-level scores into the level progress file.</summary>
    public abstract void updateLevelPartCfg(string? level_score_detail);

    /// <summary>The end of a level, passed or failed: folds the progress into the active profile, stores it and uploads it.</summary>
    public void RecordLevelResult(UILayoutYamlCfg yamlCfg, int currentLevelIndex)
    {
        updateActiveUserConfigFromUICfg(yamlCfg, currentLevelIndex);
        updateLocalUserInfoConfig(_active);
        updateCloudUserInfoConfig();
        OnLevelEnded();
    }

    /// <summary>
    /// Host entry point: stores the player id (when not empty) and starts the sync. With no id given and none
    /// stored there is nobody to sync: the player logs in as the guest instead.
    /// </summary>
    public void setPlayerId(string playerId)
    {
        HqToolLog.Log("setPlayerId: " + playerId);
        if (!string.IsNullOrEmpty(playerId))
        {
            Runtime.Preferences.SetString(ConstDef.CFG_LOGIN_USER_ID, playerId);
            OnPlayerIdStored(playerId);
        }
        else if (Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, "").Length == 0)
        {
            Runtime.Log.Info("setPlayerId: no id given and none stored; logging in as the guest.");
            setRandomUserInfo();
            return;
        }
        startCfgToLocalMachine();
    }

    /// <summary>Called when a non-empty player id has been stored, before the sync starts.</summary>
    protected virtual void OnPlayerIdStored(string playerId)
    {
    }

    /// <summary>Host entry point: stores the display name when not empty.</summary>
    public void setPlayerName(string playerName)
    {
        HqToolLog.Log("setPlayerName: " + playerName);
        if (!string.IsNullOrEmpty(playerName))
        {
            Runtime.Preferences.SetString(ConstDef.CFG_LOGIN_USERNAME, playerName);
        }
    }

    /// <summary>Host entry point: stores the login mode given as decimal text; a text that is not a number is logged and nothing stored.</summary>
    public void setLoginMode(string loginMode)
    {
        HqToolLog.Log("setLoginMode: " + loginMode);
        if (string.IsNullOrEmpty(loginMode))
        {
            return;
        }
        if (!int.TryParse(loginMode, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int mode))
        {
            Runtime.Log.Warning($"setLoginMode: \"{loginMode}\" is not a decimal login mode; nothing stored.");
            return;
        }
        Runtime.Preferences.SetInt(ConstDef.CFG_LOGIN_MODE, mode);
    }

    /// <summary>The time text of now: local short date, a space, hh:mm:ss with fractional seconds when not zero.</summary>
    public string getTimeString() => AccountClock.TimeString(Runtime.Clock);

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC.</summary>
    public long getTimeSecondFloat() => AccountClock.UnixSeconds(Runtime.Clock);

    private static LoginManager Create(Runtime runtime)
    {
        GameObject go = runtime.CreateObject(ConstDef._VERSION_MAINLAND_ ? OBJECT_NAME_ZH : OBJECT_NAME_US);
        return go.AddComponent<LoginManager_US>();
    }
}
