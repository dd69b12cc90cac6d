using System.Collections;
using System.Globalization;
using System.Text.Json;
using FruitRails.Engine.Routines;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Play;
using FruitRails.Game.Progress;
using FruitRails.Game.Replays;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;

namespace FruitRails.Game.Account;

/// <summary>
/// The link of the current player with the current server. Requests that act for the id go out only once the server
/// has confirmed this device's token this session, and the profile only once this session has compared it with the
/// cloud copy. Until then they wait (the profile upload, the best total, the usage report) while the login is tried
/// again: after 5 s, the wait doubling up to 5 minutes (unscaled time), and at every level end and scene change. Once
/// through, what waited goes out in that order, so nothing earned offline is missing from the server.
/// </summary>
public sealed partial class LoginManager_US
{
    private const string ScorePendingKeyPrefix = "cfg_score_pending_";

    private readonly LoginRetrySchedule _retry = new();
    private CloudLink _link = CloudLink.NoToken;
    private bool _compared;
    private bool _rebuilt;
    private bool _uploadPending;
    private bool _reportWaits;
    private bool _kick;
    // the selection scene the sync itself loads follows its own login at once: that scene change is no new try
    private bool _syncLoadsScene;
    private Routine? _catchUp;

    /// <summary>How the current player stands with the current server.</summary>
    public CloudLink Link => _link;

    /// <summary>True while a routine waits to try the server again (it ends once nothing waits any more).</summary>
    public bool CatchingUp => _catchUp is { IsDone: false };

    public override string? ActingToken(string userId) =>
        _link == CloudLink.Confirmed && userId == _syncUserId && TokenFor(userId) is { Length: > 0 } token ? token : null;

    public override void ScoreWaits()
    {
        Runtime.Preferences.SetInt(ScorePendingKey(), 1);
        EnsureCatchUp();
    }

    public override void ScoreAnswered(PostOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        if (outcome.Succeeded || Refused(outcome))
        {
            Runtime.Preferences.DeleteKey(ScorePendingKey());
            return;
        }
        Runtime.Preferences.SetInt(ScorePendingKey(), 1);
        OnActingAnswer(outcome);
        EnsureCatchUp();
    }

    protected override void OnLevelEnded() => Kick();

    /// <summary>A new sync begins: what the former one knew of the server counts no more.</summary>
    private void StartLink(string userId)
    {
        if (userId != _syncUserId)
        {
            _uploadPending = false;
            _reportWaits = false;
        }
        _catchUp?.Stop();
        _catchUp = null;
        _link = CloudLink.NoToken;
        _compared = false;
        _rebuilt = false;
        _kick = false;
        _retry.Reset();
    }

    /// <summary>
    /// A profile built from defaults because no readable file was there: marked so (never uploaded before a sync has
    /// compared it with the cloud copy) and given the progress file's scores, which it must not lower.
    /// </summary>
    private UserInfoConfig Rebuilt(UserInfoConfig local)
    {
        _rebuilt = true;
        HqToolLog.Log("the profile is rebuilt from defaults; it is not uploaded before it has been compared with the cloud copy");
        List<LevelUnit> units;
        try
        {
            units = LevelConfigController.For(Runtime).loadlYaml().mLevelUnitList;
        }
        catch (Exception ex) when (ex is ConfigFileException or IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning("The progress file could not be read to rebuild the profile: " + ex.Message);
            return local;
        }
        if (!units.Any(u => u.mUnitGetScore > 0))
        {
            return local;
        }
        var fromProgress = new UserInfoConfig
        {
            mLevelScoreDetail = DetailString.Join([.. units.Select(u => (long)u.mUnitGetScore)]),
            mPassedLevelCount = units.Count(u => u.mIsFinished),
        };
        return ProfileMerge.Merge(local, fromProgress);
    }

    /// <summary>
    /// Brings the cloud copy into the local profile file level by level. When the cloud holds everything the local
    /// copy does and a higher total, the local file takes it (with a fresh time text) and nothing is uploaded;
    /// otherwise the merge is written when it adds anything and must be uploaded.
    /// </summary>
    /// <returns>Whether the local profile must be uploaded.</returns>
    private bool Reconcile(UserInfoConfig cloud)
    {
        UserInfoConfig local = LoadLocalUserInfo();
        HqToolLog.Log("cloud totalscore is: " + cloud.mTotalScore);
        HqToolLog.Log("local totalscore is: " + local.mTotalScore);
        UserInfoConfig merged = ProfileMerge.Merge(local, cloud);
        if (cloud.mTotalScore > local.mTotalScore && ProfileMerge.SameProgress(merged, cloud))
        {
            HqToolLog.Log("cloud is newer");
            merged.mLastLoginTime = getTimeString();
            updateLocalUserInfoConfig(merged);
            return false;
        }
        HqToolLog.Log("local is newer");
        if (!ProfileMerge.SameProgress(merged, local))
        {
            HqToolLog.Log("the cloud copy adds level results; kept in the local profile");
            updateLocalUserInfoConfig(merged);
        }
        return true;
    }

    /// <summary>The snapshot as a profile of the synced id, or null when it cannot be used.</summary>
    private UserInfoConfig? ReadCloud(string snapshot)
    {
        UserInfoConfig cloud;
        try
        {
            cloud = ProfileText.Decode(snapshot, "the snapshot of " + _syncUserId);
        }
        catch (ConfigFileException ex)
        {
            Runtime.Log.Warning("The cloud snapshot is unreadable: " + ex.Message);
            return null;
        }
        if (cloud.mUserId != _syncUserId || !DetailString.IsComplete(cloud.mLevelScoreDetail) || !DetailString.IsComplete(cloud.mLevelCountDetail))
        {
            Runtime.Log.Warning($"The cloud snapshot asked for {_syncUserId} belongs to \"{cloud.mUserId}\" or has incomplete level details; not used.");
            return null;
        }
        return cloud;
    }

    /// <summary>What a login answer means for the link.</summary>
    private CloudLink OnLoginAnswer(string userId, PostOutcome login)
    {
        if (login.Succeeded && ErrCode(login.Text) == ServerErrorCodes.Ok && TokenFor(userId).Length > 0)
        {
            _link = CloudLink.Confirmed;
        }
        else if (login.StatusCode == 401 && ErrCode(login.Text) == ServerErrorCodes.NotAuthorized)
        {
            KeyUnknown(userId);
        }
        else
        {
            _link = CloudLink.NoToken;
            if (_retry.DueAt <= Runtime.Time.UnscaledTime)
            {
                _retry.Failed(Runtime.Time.UnscaledTime);
            }
        }
        return _link;
    }

    /// <summary>
    /// A refused acting request: an id the server does not know (its store was reset) is claimed again at once; a
    /// key it does not know ends the link for this session. Anything else is tried again later.
    /// </summary>
    private void OnActingAnswer(PostOutcome outcome)
    {
        if (outcome.Succeeded || outcome.StatusCode != 401 || _link != CloudLink.Confirmed)
        {
            return;
        }
        switch (ErrCode(outcome.Text))
        {
            case ServerErrorCodes.UnclaimedId:
                Runtime.Log.Warning($"The server {ServerAddress} holds no claim on {_syncUserId}; claiming it again.");
                _link = CloudLink.NoToken;
                _compared = false;
                _uploadPending = true;
                _kick = true;
                break;
            case ServerErrorCodes.NotAuthorized:
                KeyUnknown(_syncUserId);
                break;
        }
    }

    private void KeyUnknown(string userId)
    {
        if (_link != CloudLink.KeyUnknown)
        {
            Runtime.Log.Warning($"The server {ServerAddress} does not know this device's key for {userId}; the progress is kept on this machine and not sent there this session.");
        }
        _link = CloudLink.KeyUnknown;
        _catchUp?.Stop();
    }

    /// <summary>A level end or a scene change: try the server now if anything waits for it.</summary>
    private void Kick()
    {
        _kick = true;
        EnsureCatchUp();
    }

    private bool NeedsCatchUp => _syncUserId.Length > 0
        && (_link != CloudLink.Confirmed || !_compared || _uploadPending || _reportWaits || Runtime.Preferences.HasKey(ScorePendingKey())
            || ReplaysWaiting().Count > 0);

    /// <summary>Starts the catch-up on the network tool's object unless it runs, the sync itself waits for the server, or nothing waits.</summary>
    private void EnsureCatchUp()
    {
        if (_link == CloudLink.KeyUnknown || !NeedsCatchUp || _catchUp is { IsDone: false } || mSyncState == ECfgSyncMachineState.ELoadCloudCfg)
        {
            return;
        }
        _catchUp = HqNetworkTool.Instance.StartRoutine(CatchUpLoop(_syncUserId));
    }

    private IEnumerator CatchUpLoop(string userId)
    {
        while (IsCurrentPlayer(userId) && _link != CloudLink.KeyUnknown && NeedsCatchUp)
        {
            if (!_kick && _retry.DueAt > Runtime.Time.UnscaledTime)
            {
                yield return new WaitUntil(() => _kick || Runtime.Time.UnscaledTime >= _retry.DueAt);
            }
            _kick = false;
            if (!IsCurrentPlayer(userId))
            {
                yield break;
            }
            yield return CatchUpOnce(userId);
            if (NeedsCatchUp && _link != CloudLink.KeyUnknown && !_kick && _retry.DueAt <= Runtime.Time.UnscaledTime)
            {
                _retry.Failed(Runtime.Time.UnscaledTime);
            }
        }
        _retry.Reset();
    }

    /// <summary>One try: log in, compare with the cloud copy, then send what waited, each step only once the one before it went through.</summary>
    private IEnumerator CatchUpOnce(string userId)
    {
        if (_link != CloudLink.Confirmed)
        {
            var login = new PostOutcome();
            yield return LoginConfirm(login);
            if (!IsCurrentPlayer(userId) || OnLoginAnswer(userId, login) != CloudLink.Confirmed)
            {
                yield break;
            }
            HqToolLog.Log("the server confirmed the login; sending what waited");
        }
        if (!_compared)
        {
            var answer = new SnapshotAnswer();
            var download = new PostOutcome();
            yield return LoadSnapshot(answer, download);
            if (!IsCurrentPlayer(userId))
            {
                yield break;
            }
            if (answer.Snapshot is not { } snapshot)
            {
                OnActingAnswer(download);
                yield break;
            }
            _compared = true;
            bool upload = snapshot.Length == 0 || (ReadCloud(snapshot) is { } cloud && Reconcile(cloud));
            activeUserInfoConfig = LoadLocalUserInfo();
            updateLevelPartCfg(activeUserInfoConfig.mLevelScoreDetail);
            _uploadPending |= upload;
        }
        if (_uploadPending)
        {
            updateCloudUserInfoConfig();
            yield return new WaitUntil(() => _upload is not { IsDone: false });
            if (_uploadPending)
            {
                yield break;
            }
        }
        if (Runtime.Preferences.HasKey(ScorePendingKey()))
        {
            yield return HqNetworkTool.Instance.HqSubmitScore(activeUserInfoConfig.mTotalScore);
            if (Runtime.Preferences.HasKey(ScorePendingKey()))
            {
                yield break;
            }
        }
        if (_reportWaits)
        {
            yield return HqReportData();
        }
        yield return SendReplays(userId);
    }

    private IReadOnlyList<string> ReplaysWaiting() => ReplayOutbox.FilesOf(ReplayStore.Outbox(Runtime), _syncUserId, Runtime.Log.Warning);

    /// <summary>The outbox's replays of this player, oldest first, each removed once answered 0 or refused for good; a "later" stops.</summary>
    private IEnumerator SendReplays(string userId)
    {
        foreach (string file in ReplaysWaiting())
        {
            byte[] replay;
            try
            {
                replay = File.ReadAllBytes(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (ActingToken(userId) is not { } token)
            {
                yield break;
            }
            var outcome = new PostOutcome();
            yield return HqNetworkTool.Instance.HqSubmitReplay(userId, token, replay, outcome);
            if (!IsCurrentPlayer(userId))
            {
                yield break;
            }
            if ((outcome.Succeeded && ErrCode(outcome.Text) == ServerErrorCodes.Ok) || Refused(outcome))
            {
                ReplayOutbox.Remove(file);
                continue;
            }
            // 429, 503 (a full verification queue), no answer: kept, and tried again with the back-off
            OnActingAnswer(outcome);
            yield break;
        }
    }

    private bool IsCurrentPlayer(string userId) =>
        userId == _syncUserId && userId == Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, "");

    private string ScorePendingKey() =>
        ScorePendingKeyPrefix + EncryptionHelper.CalculateMD5(LoginTokenStore.ServerKey(ServerAddress) + "\n" + _syncUserId);

    /// <summary>The server refused the request as it stands (bad input, too large): sending it again cannot help.</summary>
    private bool Refused(PostOutcome outcome)
    {
        if (outcome.StatusCode is not (400 or 413))
        {
            return false;
        }
        Runtime.Log.Warning($"The server refused a request for {_syncUserId} as it stands (status {outcome.StatusCode}); it is not sent again.");
        return true;
    }

    private static int? ErrCode(string answer)
    {
        try
        {
            return ProtocolJson.FromJson<UploadSnapshotResp>(answer).errCode;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The snapshot a catch-up download answered: null when it failed or the server answered an error code.</summary>
    private sealed class SnapshotAnswer : networkListener
    {
        public string? Snapshot { get; private set; }

        public void onLoadSnapshotFinished(string snapshot) => Snapshot = snapshot;

        public void onLoadSnapshotError(int error) =>
            HqToolLog.Log("catch-up snapshot download failed: " + error.ToString(CultureInfo.InvariantCulture));
    }
}
