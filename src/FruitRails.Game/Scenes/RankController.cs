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

    private Routine? _load;

    /// <summary>The board shown: 0 level total, 1 endless best, 2 today's daily run.</summary>
    public int Board { get; private set; }

    /// <summary>The board tabs, by board type; set by the scene.</summary>
    public Engine.UI.Image[] mTabs = [];

    public override void Start()
    {
        if (!HqNetworkTool.Instance.networkTest())
        {
            AnimationOperator.showFloatingPanel(SettingPageFunc.CanvasName, NetworkPanelName, "bg", AnimationOperator.AnimMode.EMoveVertical, null);
            return;
        }
        ShowBoard(0);
    }

    /// <summary>Shows another board: the list empties and the board is asked for anew.</summary>
    public void ShowBoard(int type)
    {
        Board = type;
        for (int i = 0; i < mTabs.Length; i++)
        {
            mTabs[i].Sprite = Runtime.Resources.LoadSprite(i == type ? RankTabs.ChosenSprite : RankTabs.OtherSprite);
        }
        Runtime.Find(HqNetworkTool.RANK_CANVAS)?.GetComponent<ClassicRankList>()?.Clear();
        StopRoutine(_load);
        StopRoutine(mOverTimeRoutine);
        mOverTimeRoutine = StartRoutine(OverTime());
        // the daily board of the player's own UTC day: the day whose seed the daily run plays
        string date = type == 2 ? DateOnly.FromDateTime(Runtime.Clock.UtcNow).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) : "";
        _load = StartRoutine(LoadRank(type, date));
    }

    private IEnumerator OverTime()
    {
        yield return new WaitForSeconds(persistTime);
        Runtime.Log.Info("time end, fail");
        ShowFailPanel();
    }

    // A load that ends in time cancels the time-out; one that failed shows the panel at once (an empty board with "--"
    // would say nothing). The request outlives the time-out, so an answer after it still fills the list.
    private IEnumerator LoadRank(int type, string date)
    {
        bool answered = false;
        yield return HqNetworkTool.Instance.HqLoadLeaderBoard(ok => answered = ok, type, date);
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
