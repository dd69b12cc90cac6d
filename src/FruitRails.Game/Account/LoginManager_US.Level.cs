using System.Collections;
using FruitRails.Engine.Routines;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Progress;

namespace FruitRails.Game.Account;

public sealed partial class LoginManager_US
{
    // one upload at a time, so an older profile never lands after a newer one
    private Routine? _upload;
    private bool _uploadAgain;

    /// <summary>
    /// Folds the progress record and the level just played into the active profile level by level: the higher best
    /// score of each level (a progress file rebuilt from defaults never lowers the profile), the total and passed
    /// count when the total rose, and the play counters in every case.
    /// </summary>
    public override void updateActiveUserConfigFromUICfg(UILayoutYamlCfg yamlCfg, int currentLevelIndex)
    {
        ArgumentNullException.ThrowIfNull(yamlCfg);
        List<LevelUnit> units = [.. (yamlCfg.mLevelUnitList ?? []).Where(u => u is not null)];
        UserInfoConfig active = activeUserInfoConfig;
        HqToolLog.Log("level unit count is: " + units.Count);
        long sum = units.Sum(u => (long)u.mUnitGetScore);
        HqToolLog.Log($"progress total is: {sum}, profile total is: {active.mTotalScore}");
        long[] best = DetailString.Read(active.mLevelScoreDetail);
        bool rose = false;
        for (int i = 0; i < units.Count && i < best.Length; i++)
        {
            if (units[i].mUnitGetScore > best[i])
            {
                best[i] = units[i].mUnitGetScore;
                rose = true;
            }
        }
        if (rose || active.mTotalScore < sum)
        {
            active.mLevelScoreDetail = DetailString.Join(best);
            active.mTotalScore = Math.Max(active.mTotalScore, best.Sum());
            active.mPassedLevelCount = Math.Max(active.mPassedLevelCount, units.Count(u => u.mIsFinished));
        }
        active.mPlayCount++;
        long[] counts = DetailString.Read(active.mLevelCountDetail);
        if (currentLevelIndex < 0 || currentLevelIndex >= counts.Length)
        {
            return;
        }
        counts[currentLevelIndex]++;
        HqToolLog.Log("level count entries: " + counts.Length);
        active.mLevelCountDetail = DetailString.Join(counts);
    }

    /// <summary>
    /// Uploads the stored local profile as the snapshot, on the network tool's object so it outlives the scene. An
    /// upload asked for while one runs follows it with the profile as it is then; one that cannot go yet or failed
    /// waits and is sent once the server is reached again.
    /// </summary>
    public override void updateCloudUserInfoConfig()
    {
        if (_upload is { IsDone: false })
        {
            _uploadAgain = true;
            return;
        }
        _upload = HqNetworkTool.Instance.StartRoutine(UploadLatest());
    }

    /// <summary>
    /// Writes per-level scores (60 entries) into the progress file; the level after the scored ones is opened. A
    /// progress file that cannot be built or written is logged: the sync still goes on to the selection scene.
    /// </summary>
    public override void updateLevelPartCfg(string? level_score_detail)
    {
        if (string.IsNullOrEmpty(level_score_detail) || level_score_detail.Split(DetailString.Separator).Length < UserInfoConfig.LevelCount)
        {
            return;
        }
        int[] scores = [.. DetailString.Read(level_score_detail).Select(s => (int)Math.Clamp(s, 0, int.MaxValue))];
        HqToolLog.Log("updateLevelPartCfg, passCount is: " + scores.Count(s => s > 0));
        try
        {
            LevelConfigController.For(Runtime).ApplyLevelScores(scores);
        }
        catch (Exception ex) when (ex is ConfigFileException or IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error("updateLevelPartCfg: the progress file could not be written: " + ex.Message);
        }
    }

    private IEnumerator UploadLatest()
    {
        do
        {
            _uploadAgain = false;
            UserInfoConfig local = LoadLocalUserInfo();
            if (ActingToken(local.mUserId) is null || !_compared)
            {
                // never over a cloud copy this session has not compared with: it may hold more (a profile rebuilt
                // from defaults must not replace it)
                HqToolLog.Log("uploadSnapshot: not yet logged in and compared with the cloud copy; the profile goes once that is done");
                _uploadPending = true;
                EnsureCatchUp();
                yield break;
            }
            _uploadPending = false;
            local.mLastLoginTime = getTimeString();
            var outcome = new PostOutcome();
            yield return HqUploadSnapshot(HqNetworkTool.OperationFlag.POST_UPLOAD_SNAPSHOT, ProfileText.ForUpload(local), outcome);
            if (!outcome.Succeeded && !Refused(outcome))
            {
                Runtime.Log.Warning($"The snapshot upload for {local.mUserId} failed (status {outcome.StatusCode}); it is sent again.");
                _uploadPending = true;
                OnActingAnswer(outcome);
                EnsureCatchUp();
                yield break;
            }
        }
        while (_uploadAgain);
    }
}
