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

    /// <summary>The level progress file, when the progress subsystem has provided it.</summary>
    private ILevelProgressFile? Progress
    {
        get
        {
            ILevelProgressFile progress = Runtime.Service<ILevelProgressFile>(() => NoLevelProgress.Instance);
            return ReferenceEquals(progress, NoLevelProgress.Instance) ? null : progress;
        }
    }

    /// <summary>
    /// Folds the progress record and the level just played into the active profile: best scores, total and passed
    /// count when the total rose, and the play counters in every case.
    /// </summary>
    public void updateActiveUserConfigFromUICfg(UILayoutYamlCfg yamlCfg, int currentLevelIndex)
    {
        ArgumentNullException.ThrowIfNull(yamlCfg);
        updateActiveUserConfigFromUICfg(UnitsOf(yamlCfg), currentLevelIndex);
    }

    /// <inheritdoc cref="updateActiveUserConfigFromUICfg(UILayoutYamlCfg, int)"/>
    public void updateActiveUserConfigFromUICfg(IReadOnlyList<LevelUnitScore> units, int currentLevelIndex)
    {
        ArgumentNullException.ThrowIfNull(units);
        UserInfoConfig active = activeUserInfoConfig;
        HqToolLog.Log("level unit count is: " + units.Count);
        long sum = units.Sum(u => (long)u.Score);
        HqToolLog.Log($"progress total is: {sum}, profile total is: {active.mTotalScore}");
        if (active.mTotalScore < sum)
        {
            active.mLevelScoreDetail = DetailString.Join([.. units.Select(u => (long)u.Score)]);
            active.mTotalScore = sum;
            active.mPassedLevelCount = units.Count(u => u.Finished);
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

    /// <summary>The end of a level, passed or failed: folds the progress into the active profile, stores it and uploads it.</summary>
    public void RecordLevelResult(IReadOnlyList<LevelUnitScore> units, int currentLevelIndex)
    {
        updateActiveUserConfigFromUICfg(units, currentLevelIndex);
        updateLocalUserInfoConfig(activeUserInfoConfig);
        updateCloudUserInfoConfig();
    }

    /// <summary>
    /// Uploads the stored local profile as the snapshot, on the network tool's object so it outlives the scene. An
    /// upload asked for while one runs follows it with the profile as it is then; a failed one is sent again by the
    /// next sync or level end, which always upload the local profile unless the cloud holds a higher total.
    /// </summary>
    public void updateCloudUserInfoConfig()
    {
        if (_upload is { IsDone: false })
        {
            _uploadAgain = true;
            return;
        }
        _upload = HqNetworkTool.Instance.StartRoutine(UploadLatest());
    }

    /// <summary>Writes per-level scores (60 entries) into the progress file; the level after the scored ones is opened.</summary>
    public void updateLevelPartCfg(string? level_score_detail)
    {
        if (string.IsNullOrEmpty(level_score_detail) || level_score_detail.Split(DetailString.Separator).Length < UserInfoConfig.LevelCount)
        {
            return;
        }
        if (Progress is not { } progress)
        {
            HqToolLog.Log("updateLevelPartCfg: no level progress file to write");
            return;
        }
        long[] scores = DetailString.Read(level_score_detail);
        var units = progress.LoadUnits().ToList();
        int n = Math.Min(units.Count, scores.Length);
        int passCount = 0;
        for (int i = 0; i < n; i++)
        {
            int score = (int)Math.Clamp(scores[i], int.MinValue, int.MaxValue);
            units[i] = new LevelUnitScore(score, score > 0);
            if (score > 0)
            {
                passCount++;
            }
        }
        HqToolLog.Log("updateLevelPartCfg, passCount is: " + passCount);
        if (units.Count > 0)
        {
            units[0] = units[0] with { Finished = true };
        }
        if (passCount >= 1 && passCount < n)
        {
            units[passCount] = units[passCount] with { Finished = true };
        }
        progress.SaveUnits(units);
    }

    /// <summary>The record's units as the account reads them (a missing unit list reads as none).</summary>
    public static IReadOnlyList<LevelUnitScore> UnitsOf(UILayoutYamlCfg yamlCfg)
    {
        ArgumentNullException.ThrowIfNull(yamlCfg);
        return [.. (yamlCfg.mLevelUnitList ?? []).Select(u => new LevelUnitScore(u?.mUnitGetScore ?? 0, u?.mIsFinished ?? false))];
    }

    private IEnumerator UploadLatest()
    {
        do
        {
            _uploadAgain = false;
            UserInfoConfig local = LoadLocalUserInfo();
            local.mLastLoginTime = getTimeString();
            var outcome = new PostOutcome();
            yield return HqUploadSnapshot(HqNetworkTool.OperationFlag.POST_UPLOAD_SNAPSHOT, ProfileText.ForUpload(local), outcome);
            if (!outcome.Succeeded)
            {
                Runtime.Log.Warning($"The snapshot upload for {local.mUserId} failed (status {outcome.StatusCode}); the next sync or level end sends it again.");
            }
        }
        while (_uploadAgain);
    }

    /// <summary>Stands for a missing progress file service so that <see cref="Runtime.Service{T}"/> can answer "none".</summary>
    private sealed class NoLevelProgress : ILevelProgressFile
    {
        public static readonly NoLevelProgress Instance = new();

        public IReadOnlyList<LevelUnitScore> LoadUnits() => [];

        public void SaveUnits(IReadOnlyList<LevelUnitScore> units)
        {
        }
    }
}
