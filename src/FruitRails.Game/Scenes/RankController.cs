using System.Collections;
using FruitRails.Engine.Routines;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Hud;
using FruitRails.Game.Net;

namespace FruitRails.Game.Scenes;

/// <summary>The leaderboard scene's controller: loads the ranking and shows a failure panel when that takes too long.</summary>
public sealed class RankController : Component
{
    public const string FailPanelName = "GetRank_Fail_Panel";
    public const string NetworkPanelName = "Network_Fail_Panel";

    /// <summary>The time-out in seconds.</summary>
    public float persistTime = 30f;

    public Routine? mOverTimeRoutine;

    public override void Start()
    {
        if (!HqNetworkTool.Instance.networkTest())
        {
            AnimationOperator.showFloatingPanel(SettingPageFunc.CanvasName, NetworkPanelName, "bg", AnimationOperator.AnimMode.EMoveVertical, null);
            return;
        }
        mOverTimeRoutine = StartRoutine(OverTime());
        StartRoutine(LoadRank());
    }

    private IEnumerator OverTime()
    {
        yield return new WaitForSeconds(persistTime);
        Runtime.Log.Info("time end, fail");
        ShowFailPanel();
    }

    // A load that ends in time cancels the time-out; one that failed shows the panel at once (an empty board with "--"
    // would say nothing). The request outlives the time-out, so an answer after it still fills the list.
    private IEnumerator LoadRank()
    {
        bool answered = false;
        yield return HqNetworkTool.Instance.HqLoadLeaderBoard(ok => answered = ok);
        if (mOverTimeRoutine is { IsDone: false } overTime)
        {
            StopRoutine(overTime);
            mOverTimeRoutine = null;
            if (!answered)
            {
                Runtime.Log.Info("load fail");
                ShowFailPanel();
            }
        }
    }

    private static void ShowFailPanel() =>
        AnimationOperator.showFloatingPanel(SettingPageFunc.CanvasName, FailPanelName, "bg", AnimationOperator.AnimMode.EMoveVertical, null);
}
