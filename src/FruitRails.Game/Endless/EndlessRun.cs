using System.Collections;
using FruitRails.Engine.Routines;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Play;

namespace FruitRails.Game.Endless;

/// <summary>
/// The endless run on "GameController" of "limitless_mode": waves one after another from the run's seed, until a
/// pit overflows. Score and chain are the level play's own; the run counts the fruits each wave breaks.
/// </summary>
public sealed class EndlessRun : Component
{
    /// <summary>Seconds between a wave's quota and the next wave.</summary>
    public const float WaveBreakSeconds = 1f;

    private EndlessWaves? _waves;
    private bool _advancing;

    /// <summary>The play controller; set by the scene.</summary>
    public MainController? Controller { get; internal set; }

    /// <summary>The UTC date of a daily run; null for a free run. Set before the run begins.</summary>
    public DateOnly? DailyDate { get; set; }

    public ulong Seed { get; private set; }

    public EndlessWave? Wave { get; private set; }

    public int WaveNumber => Wave?.Number ?? 0;

    public int BrokenInWave { get; private set; }

    public int BestChain { get; private set; }

    public bool Over { get; private set; }

    /// <summary>The run's end; raised once, after play stopped.</summary>
    public event Action<EndlessRun>? RunEnded;

    /// <summary>The run begins: its seed (the day's for a daily run) and its first wave.</summary>
    internal ConfigOperator.LevelInfoDesList begin(MainController controller, ConfigOperator.LevelInfoDesList levels)
    {
        Controller = controller;
        Seed = controller.chooseEndlessSeed(DailyDate is { } day ? DailySeed.Of(day) : null);
        _waves = new EndlessWaves(EndlessChains.From(levels), Seed);
        Wave = _waves.Wave(1);
        BrokenInWave = 0;
        BestChain = 0;
        Over = false;
        return new ConfigOperator.LevelInfoDesList { mLevelInfoList = [Wave.Level] };
    }

    /// <summary>Fruits broken by one hit, and the chain after it.</summary>
    internal void onBroken(int count, int chain)
    {
        if (Over || Wave is null)
        {
            return;
        }
        BestChain = Math.Max(BestChain, chain);
        BrokenInWave += count;
        ShowGoal();
        if (BrokenInWave >= Wave.Quota && !_advancing)
        {
            _advancing = true;
            Controller?.stopDirector();
            StartRoutine(NextWave());
        }
    }

    internal void onWaveStarted() => ShowGoal();

    /// <summary>The caption of the goal tip before the first wave.</summary>
    internal string goalText() => ValueText.Format(EndlessTexts.WaveGoal, WaveNumber, Wave?.Quota ?? 0);

    /// <summary>Play stopped: the run is over.</summary>
    internal void runOver()
    {
        if (Over)
        {
            return;
        }
        Over = true;
        RunEnded?.Invoke(this);
    }

    private IEnumerator NextWave()
    {
        yield return new WaitForSeconds(WaveBreakSeconds);
        _advancing = false;
        if (Over || _waves is null || Controller is null)
        {
            yield break;
        }
        Wave = _waves.Wave(WaveNumber + 1);
        BrokenInWave = 0;
        Controller.startWave(Wave.Level);
    }

    private void ShowGoal()
    {
        if (Controller?.Scene?.Hud is CanvasUtility hud && Wave is not null)
        {
            hud.ShowEndlessGoal(ValueText.Format(EndlessTexts.WaveNumber, Wave.Number),
                ValueText.Format(EndlessTexts.BreakLeft, Math.Max(0, Wave.Quota - BrokenInWave)));
        }
    }
}
