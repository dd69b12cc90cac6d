using System.Globalization;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Game.Account;

/// <summary>The account manager of every edition: guest identity, the configuration sync and the network routines.</summary>
public sealed partial class LoginManager_US : LoginManager, networkListener
{
    /// <summary>The guest's login mode (the number <see cref="UserInfoConfig.ELoginMode.ELogin_Huawei"/> also has).</summary>
    public const int GUEST_LOGIN_MODE = 7;

    /// <summary>The cloud profile of the last readable snapshot.</summary>
    public UserInfoConfig? mCloundCfg;

    public ECfgSyncMachineState mSyncState = ECfgSyncMachineState.EIdle;

    // a platform id arrived since the welcome scene last showed: the guest fallback must not replace it
    private bool _platformIdSet;

    public enum ECfgSyncMachineState
    {
        EStartCfgToGame = 0,
        EStartGameToCfg = 1,
        ELoadLocalCfg = 2,
        ELoadCloudCfg = 3,
        ESyncCloudToLocal = 4,
        ESyncLocalToCloud = 5,
        ESetLocalToActiveCfg = 6,
        ESetActiveToLocalCfg = 7,
        ESyncActiveToGame = 8,
        ESyncGameToActive = 9,
        EEnd = 10,
        EIdle = 11,
    }

    public override void Awake() => Runtime.Scenes.SceneLoaded += OnSceneLoaded;

    public override void Start() => HqToolLog.Log("LoginManager_US:start()");

    public override void OnDestroy() => Runtime.Scenes.SceneLoaded -= OnSceneLoaded;

    public override string getRandomId() => Runtime.Preferences.GetString(ConstDef.CFG_RANDOM_ID, "null");

    public override string getRandomName() => Runtime.Preferences.GetString(ConstDef.CFG_RANDOM_NAME, "null");

    /// <summary>Logs in as the guest, creating the guest id and name once; does nothing once a platform id has arrived.</summary>
    public override void setRandomUserInfo()
    {
        if (_platformIdSet)
        {
            HqToolLog.Log("setRandomUserInfo: a platform login has set the player id; the guest login is not used.");
            return;
        }
        if (getRandomId() == "null" && RecoverIdentity())
        {
            return;
        }
        if (getRandomId() == "null")
        {
            Runtime.Preferences.SetString(ConstDef.CFG_RANDOM_ID, ConstDef.RANDOM_ID + Guid.NewGuid().ToString("D"));
        }
        if (getRandomName() == "null")
        {
            Runtime.Preferences.SetString(ConstDef.CFG_RANDOM_NAME, ConstDef.RANDOM_USERNAME + GuestNameStamp());
        }
        setPlayerName(getRandomName());
        Runtime.Preferences.SetInt(ConstDef.CFG_LOGIN_MODE, GUEST_LOGIN_MODE);
        setPlayerId(getRandomId());
    }

    /// <summary>Host entry point: the host asks for the guest login itself, so it replaces a platform login.</summary>
    public void loginWithRandomUser()
    {
        _platformIdSet = false;
        setRandomUserInfo();
    }

    public void setMachineState(ECfgSyncMachineState state) => mSyncState = state;

    public void startMachine()
    {
    }

    protected override void OnPlayerIdStored(string playerId)
    {
        if (!playerId.StartsWith(ConstDef.RANDOM_ID, StringComparison.Ordinal))
        {
            _platformIdSet = true;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name is ConstDef.SCENE_WELCOME_EN or ConstDef.SCENE_WELCOME_ZH)
        {
            _platformIdSet = false;
        }
        if (scene.Name is ConstDef.SCENE_SELECT_EN or ConstDef.SCENE_SELECT_ZH && _link == CloudLink.KeyUnknown)
        {
            KeyUnknownNotice.Show(Runtime, scene.Name == ConstDef.SCENE_SELECT_ZH);
        }
        if (_syncLoadsScene)
        {
            _syncLoadsScene = false;
            return;
        }
        Kick();
    }

    private string GuestNameStamp()
    {
        DateTime t = Runtime.Clock.UtcNow.ToLocalTime();
        return string.Concat(new[] { t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second, t.Millisecond }
            .Select(part => part.ToString(CultureInfo.InvariantCulture)));
    }
}
