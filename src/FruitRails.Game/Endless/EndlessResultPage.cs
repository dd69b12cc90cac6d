/*
 * Builds the result page together with the scene and fills it when the run raises its end event.
 * The handler takes the figures from the play controller, records the score, writes the labels,
 * starts the rank query for a daily run and then shows the panel. The rank arrives later through a
 * callback that rewrites one label. Both buttons leave by loading a scene; a replay hands its date
 * over through the shared EndlessStart, which the endless scene takes while building.
 */
using System.Globalization;
using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Play;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Endless;

/// <summary>
/// The page at a run's end on "PanelCanvas": score, wave reached, best chain, personal best and, for a daily run,
/// the day's rank as the server tells it. "Again" plays a new run of the same kind, "Back" returns to the selection.
/// </summary>
public sealed class EndlessResultPage : Component
{
    public const string PageName = "endless_result_page";

    private const float PageZ = -80f;

    public Text? mTitle;
    public Text? mScore;
    public Text? mWave;
    public Text? mChain;
    public Text? mBest;
    public Text? mRank;

    /// <summary>The run's result once it ended.</summary>
    public EndlessResult? Result { get; private set; }

    /// <summary>The personal best before this run.</summary>
    public long PreviousBest { get; private set; }

    private EndlessRun? _run;

    internal static EndlessResultPage Build(PlaySceneContext scene, EndlessRun run)
    {
        Engine.Runtime runtime = scene.Runtime;
        GameObject page = HudSceneParts.Page(runtime, scene.PanelCanvas.Transform, PageName, "UI/ribbon_info",
            run.DailyDate is null ? EndlessTexts.ResultTitle : EndlessTexts.DailyResultTitle);
        // in front of the chains' gates and blocks (z −1), behind the settings panel (z −100)
        page.Transform.Position = page.Transform.Position with { Z = PageZ };
        EndlessResultPage info = page.AddComponent<EndlessResultPage>();
        info._run = run;
        Transform t = page.Transform;
        info.mTitle = t.Find("title")?.GameObject.GetComponent<Text>();
        info.mScore = Label(runtime, t, "score", "", 0.56f, new Vector2(7f, 0.7f), new Vector2(0f, 1.75f));
        info.mWave = Label(runtime, t, "wave", "", 0.42f, new Vector2(7f, 0.55f), new Vector2(0f, 0.95f));
        info.mChain = Label(runtime, t, "best_chain", "", 0.38f, new Vector2(7f, 0.5f), new Vector2(0f, 0.3f));
        info.mBest = Label(runtime, t, "personal_best", "", 0.38f, new Vector2(7f, 0.5f), new Vector2(0f, -0.3f));
        info.mRank = Label(runtime, t, "day_rank", "", 0.38f, new Vector2(7f, 0.5f), new Vector2(0f, -0.9f));
        RoundButton(runtime, t, "endless_home", "UI/btn_home", new Vector2(-1.5f, -2.3f)).OnClick += info.Back;
        RoundButton(runtime, t, "endless_again", "UI/btn_replay", new Vector2(1.5f, -2.3f)).OnClick += info.Again;
        run.RunEnded += info.OnRunEnded;
        return info;
    }

    private void OnRunEnded(EndlessRun run)
    {
        // The scene's Build sets the controller on the run before it builds this page, so it is
        // present by the time the event can fire.
        MainController controller = run.Controller!;
        float hits = controller.getSuccCount();
        float misses = controller.getFailCount();
        // Held as floats so the division keeps its fraction: 18 hits and 6 misses give 0.75. A run
        // with neither gives 0 instead of NaN.
        float ratio = hits + misses > 0 ? hits / (hits + misses) : 0f;
        // The checksums are spread into a new list, so the result keeps its own copy of them.
        Result = new EndlessResult(run.Seed, run.DailyDate, controller.getGotScore(), run.WaveNumber, run.BestChain, ratio,
            [.. controller.Checksums]);
        IEndlessRecords records = Runtime.Service<IEndlessRecords>(() => new MemoryEndlessRecords());
        // Record returns the best from before this run, so it has to be called before Fill, which
        // compares that value with the new score.
        PreviousBest = records.Record(Result);
        Fill();
        // Must follow Fill, which sets the offline text: the waiting text then replaces it only
        // when there is a query to run. A free run or a null query skips this.
        if (run.DailyDate is { } day && records.QueryDayRank(day, ShowRank) is { } query)
        {
            SetText(mRank, EndlessTexts.RankWaiting);
            StartRoutine(query);
        }
        AnimationOperator.showFloatingPanel("PanelCanvas", PageName, HudSceneParts.BackdropName, AnimationOperator.AnimMode.EMoveVertical, null);
    }

    private void Fill()
    {
        EndlessResult r = Result!;
        SetText(mScore, ValueText.Format(EndlessTexts.Score, r.Score));
        SetText(mWave, ValueText.Format(EndlessTexts.WaveReached, r.Wave));
        SetText(mChain, ValueText.Format(EndlessTexts.BestChain, r.BestChain));
        // The stored best predates this run, so the larger value is shown: 900 before and 1200 now
        // shows 1200.
        SetText(mBest, ValueText.Format(EndlessTexts.PersonalBest, Math.Max(PreviousBest, r.Score)));
        SetText(mRank, r.DailyDate is null ? "" : EndlessTexts.RankOffline);
    }

    /// <summary>
    /// Null means no rank could be had, and puts the offline text in place of the waiting one.
    /// </summary>
    private void ShowRank(int? rank) =>
        SetText(mRank, rank is { } n ? ValueText.Format(EndlessTexts.DayRank, n.ToString(CultureInfo.InvariantCulture)) : EndlessTexts.RankOffline);

    private void Again()
    {
        Runtime.Time.TimeScale = 1f;
        // Null asks for a free run. A daily replay keeps the finished run's date, and so its seed,
        // even if the UTC day has changed since.
        Runtime.Service(() => new EndlessStart()).Daily = _run?.DailyDate;
        Runtime.Scenes.LoadScene(ConstDef.SCENE_LIMITLESS);
    }

    private void Back()
    {
        // The time scale belongs to the runtime, not the scene, so it is set back to normal before
        // the selection screen loads.
        Runtime.Time.TimeScale = 1f;
        Runtime.Scenes.LoadScene(ConstDef._VERSION_MAINLAND_ ? ConstDef.SCENE_SELECT_ZH : ConstDef.SCENE_SELECT_EN);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
