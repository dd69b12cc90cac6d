using System.Collections;
using FruitRails.Engine;
using FruitRails.Game.Net;
using FruitRails.Game.Play;
using FruitRails.Game.Progress;

namespace FruitRails.Game.Account;

/// <summary>
/// The play scene's records with the account: the progress file as the progress subsystem keeps it, and the
/// profile, usage report and score submission of the account manager.
/// </summary>
public sealed class AccountPlayRecords(Runtime runtime) : LevelProgressRecords(runtime)
{
    /// <summary>Makes these the records every play scene of <paramref name="runtime"/> uses.</summary>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetService<IPlayRecords>(new AccountPlayRecords(runtime));
    }

    public override int PlayCount => LoginManager.Instance.LoadLocalUserInfo().mPlayCount;

    public override bool networkTest() => HqNetworkTool.Instance.networkTest();

    public override IEnumerator? HqReportData() => LoginManager.Instance.HqReportData();

    /// <summary>
    /// Folds this record into the active profile, stores it and uploads it. Best scores the profile holds above this
    /// record (a cloud copy merged in while the level ran) go back into the progress file, which is never lowered.
    /// </summary>
    public override void updateAllUserInfoConfig(int levelIndex)
    {
        LoginManager.Instance.RecordLevelResult(Record, levelIndex);
        long[] best = DetailString.Read(LoginManager.activeUserInfoConfig.mLevelScoreDetail);
        bool raised = false;
        for (int i = 0; i < Record.mLevelUnitList.Count && i < best.Length; i++)
        {
            LevelUnit unit = Record.mLevelUnitList[i];
            if (best[i] > unit.mUnitGetScore)
            {
                unit.mUnitGetScore = (int)Math.Min(best[i], int.MaxValue);
                unit.mIsFinished = true;
                raised = true;
            }
        }
        if (raised)
        {
            saveYaml();
        }
    }

    public override IEnumerator? submitScore() => HqNetworkTool.Instance.HqSubmitScore(LoginManager.activeUserInfoConfig.mTotalScore);
}
