using System.Collections;
using FruitRails.Engine.Routines;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Play;

namespace FruitRails.Game.Account;

public sealed partial class LoginManager_US
{
    // one sync at a time: answers carry the generation and id they were asked for, and stale ones are dropped
    private int _syncGeneration;
    private string _syncUserId = "";
    private Routine? _cloudRoutine;

    /// <summary>Starts the sync for the preferences user; while one waits for the server for that same id, nothing more happens.</summary>
    public override void startCfgToLocalMachine()
    {
        string userId = Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, "");
        if (mSyncState == ECfgSyncMachineState.ELoadCloudCfg && userId == _syncUserId && _cloudRoutine is { IsDone: false })
        {
            HqToolLog.Log("startCfgToLocalMachine: a sync for this id is already waiting for the server");
            return;
        }
        _syncGeneration++;
        StartLink(userId);
        _syncUserId = userId;
        mSyncState = ECfgSyncMachineState.ELoadLocalCfg;
        handleState();
    }

    /// <summary>Runs the machine from the current state until it waits for the server or has loaded the selection scene.</summary>
    public void handleState()
    {
        HqToolLog.Log("handleState, mSyncState is: " + mSyncState);
        switch (mSyncState)
        {
            case ECfgSyncMachineState.ELoadLocalCfg:
                {
                    UserInfoConfig local = LoadLocalUserInfo(out bool rebuilt);
                    local.mUserName = Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USERNAME, "");
                    if (rebuilt)
                    {
                        local = Rebuilt(local);
                    }
                    updateLocalUserInfoConfig(local);
                    mSyncState = ECfgSyncMachineState.ELoadCloudCfg;
                    handleState();
                    break;
                }
            case ECfgSyncMachineState.ELoadCloudCfg:
                _cloudRoutine = HqNetworkTool.Instance.StartRoutine(LoadCloudCfg(_syncGeneration, _syncUserId));
                break;
            case ECfgSyncMachineState.ESyncCloudToLocal:
                {
                    if (mCloundCfg is not { } cloud)
                    {
                        mSyncState = ECfgSyncMachineState.ESyncLocalToCloud;
                        handleState();
                        break;
                    }
                    mSyncState = Reconcile(cloud) ? ECfgSyncMachineState.ESyncLocalToCloud : ECfgSyncMachineState.ESetLocalToActiveCfg;
                    handleState();
                    break;
                }
            case ECfgSyncMachineState.ESyncLocalToCloud:
                updateCloudUserInfoConfig();
                mSyncState = ECfgSyncMachineState.ESetLocalToActiveCfg;
                handleState();
                break;
            case ECfgSyncMachineState.ESetLocalToActiveCfg:
                activeUserInfoConfig = LoadLocalUserInfo();
                HqToolLog.Log("活跃用户名是：" + activeUserInfoConfig.mUserName);
                mSyncState = ECfgSyncMachineState.ESyncActiveToGame;
                handleState();
                break;
            case ECfgSyncMachineState.ESyncActiveToGame:
                if (_rebuilt && !_compared)
                {
                    HqToolLog.Log("the profile was rebuilt from defaults and not yet compared with the cloud copy; the progress file is kept as it is");
                }
                else
                {
                    updateLevelPartCfg(activeUserInfoConfig.mLevelScoreDetail);
                }
                _syncLoadsScene = true;
                Runtime.Scenes.LoadScene(ConstDef._VERSION_MAINLAND_ ? ConstDef.SCENE_SELECT_ZH : ConstDef.SCENE_SELECT_EN);
                EnsureCatchUp();
                break;
        }
    }

    /// <summary>
    /// A snapshot for the id being synced: an empty one means the server holds none. One that does not decipher or
    /// parse, belongs to another id, or has incomplete detail strings is handled as a failed download.
    /// </summary>
    public void onLoadSnapshotFinished(string snapshot)
    {
        HqToolLog.Log("onLoadSnapshotFinished");
        if (mSyncState != ECfgSyncMachineState.ELoadCloudCfg)
        {
            HqToolLog.Log("onLoadSnapshotFinished: no sync waits for a snapshot; dropped");
            return;
        }
        // answered: whatever the cloud holds that can be read is now known
        _compared = true;
        if (string.IsNullOrEmpty(snapshot))
        {
            mSyncState = ECfgSyncMachineState.ESyncLocalToCloud;
            handleState();
            return;
        }
        if (ReadCloud(snapshot) is not { } cloud)
        {
            onLoadSnapshotError(HqNetworkTool.DOWNLOAD_FAILED);
            return;
        }
        mCloundCfg = cloud;
        HqToolLog.Log("解密--handleSnapshot: " + ProfileText.Describe(cloud));
        mSyncState = ECfgSyncMachineState.ESyncCloudToLocal;
        handleState();
    }

    /// <summary>The download failed (-200) or the server answered an error code: the login goes on with the local profile.</summary>
    public void onLoadSnapshotError(int error)
    {
        HqToolLog.Log("onLoadSnapshotError, error is: " + error);
        if (mSyncState != ECfgSyncMachineState.ELoadCloudCfg)
        {
            HqToolLog.Log("onLoadSnapshotError: no sync waits for a snapshot; dropped");
            return;
        }
        mSyncState = ECfgSyncMachineState.ESetLocalToActiveCfg;
        handleState();
    }

    private bool IsCurrentSync(int generation, string userId) =>
        generation == _syncGeneration && userId == _syncUserId
        && userId == Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, "");

    /// <summary>
    /// The server acts only for a token's holder, so the snapshot is asked for once the login confirmation has
    /// answered the token; a refused or failed confirmation ends the wait as a failed download (and, unless the
    /// server does not know this device's key, the login is tried again later).
    /// </summary>
    private IEnumerator LoadCloudCfg(int generation, string userId)
    {
        var login = new PostOutcome();
        yield return LoginConfirm(login);
        if (!IsCurrentSync(generation, userId))
        {
            HqToolLog.Log("login answer for a former player id; its sync is dropped");
            yield break;
        }
        var answer = new SyncAnswer(this, generation, userId);
        if (OnLoginAnswer(userId, login) != CloudLink.Confirmed)
        {
            answer.onLoadSnapshotError(HqNetworkTool.DOWNLOAD_FAILED);
            yield break;
        }
        var download = new PostOutcome();
        yield return LoadSnapshot(answer, download);
        if (!download.Succeeded)
        {
            OnActingAnswer(download);
        }
    }

    /// <summary>Passes a snapshot answer on only while its sync is the current one.</summary>
    private sealed class SyncAnswer(LoginManager_US owner, int generation, string userId) : networkListener
    {
        public void onLoadSnapshotFinished(string snapshot)
        {
            if (Current())
            {
                owner.onLoadSnapshotFinished(snapshot);
            }
        }

        public void onLoadSnapshotError(int error)
        {
            if (Current())
            {
                owner.onLoadSnapshotError(error);
            }
        }

        private bool Current()
        {
            if (owner.IsCurrentSync(generation, userId))
            {
                return true;
            }
            HqToolLog.Log("snapshot answer for a former player id; dropped");
            return false;
        }
    }
}
