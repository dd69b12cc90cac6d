using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Net;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Account;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Game.Scenes;

namespace FruitRails.Catalogue.Bot;

/// <summary>
/// One level of the shipped level file in the real play scene, headless on the fixed clock: started past its goal
/// tip, pressed like a player presses, watched to its result.
/// </summary>
public sealed class LevelSession : IDisposable
{
    /// <summary>Frames the goal tip may take before the level plays.</summary>
    private const int StartFrames = 900;

    private readonly HeadlessHost _host;

    /// <param name="levelIndex">0-based level index, as the preferences store keeps it.</param>
    /// <param name="streamingAssets">Folder with the level file; null: the game's shipped preset beside the tool.</param>
    /// <param name="seed">The run's seed; null: the headless runtime's first.</param>
    /// <param name="prepare">Changes to the fresh runtime before the level loads (options, say).</param>
    /// <param name="aimAssist">The player's choice of the aim assist; null leaves the default (on for a new player).</param>
    /// <param name="endless">Plays an endless run ("limitless_mode") from the seed instead of a level.</param>
    public LevelSession(int levelIndex, string? streamingAssets = null, ulong? seed = null, Action<Runtime>? prepare = null, bool? aimAssist = null,
        bool endless = false)
    {
        LevelIndex = levelIndex;
        _host = new HeadlessHost(runtime =>
        {
            GamePlayScene.Register(runtime);
            FruitRails.Game.Endless.EndlessScene.Register(runtime, GamePlayScene.Parts);
            // the game's own records, on the host's throwaway data folder, with no server to reach
            AccountPlayRecords.Install(runtime);
            foreach (string menu in (string[])[ConstDef.SCENE_SELECT_LEVEL_EN, ConstDef.SCENE_SELECT_LEVEL_ZH, ConstDef.SCENE_SELECT_EN, ConstDef.SCENE_SELECT_ZH])
            {
                runtime.Scenes.Register(menu, _ => { });
            }
        }, new HeadlessOptions { StreamingAssetsFolder = streamingAssets, ThrowOnComponentError = false, HttpHandler = new OfflineHttpHandler() });
        Runtime.Preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL, levelIndex);
        if (aimAssist is not null)
        {
            FruitRails.Game.Options.GameOptions.Of(Runtime).AimAssistChoice = aimAssist;
        }
        Runtime.Run.NextSeed = seed;
        prepare?.Invoke(Runtime);
        _host.LoadScene(endless ? ConstDef.SCENE_LIMITLESS : ConstDef.SCENE_MAIN_EN);
        _host.Step();
        Controller = _host.Require("GameController").GetComponent<MainController>()
            ?? throw new InvalidOperationException("The play scene has no MainController.");
        if (!_host.Until(() => Controller.mGameState == MainController.EPlayState.EPlaying, StartFrames))
        {
            throw new InvalidOperationException($"Level {levelIndex + 1} never started.");
        }
        _first = Controller.CurrentLevel ?? throw new InvalidOperationException($"Level {levelIndex + 1} is not in the level file.");
        StartTime = Runtime.Time.Time;
    }

    public int LevelIndex { get; }

    public HeadlessHost Host => _host;

    public Runtime Runtime => _host.Runtime;

    public MainController Controller { get; }

    private readonly ConfigOperator.LevelInfoDes _first;

    /// <summary>The level being played: an endless run's wave under way.</summary>
    public ConfigOperator.LevelInfoDes Level => Controller.CurrentLevel ?? _first;

    /// <summary>The endless run of an endless session; null for a level.</summary>
    public FruitRails.Game.Endless.EndlessRun? Endless => Controller.mEndless;

    /// <summary>Game time when the level began to play.</summary>
    public double StartTime { get; }

    /// <summary>Seconds of game time since the level began to play.</summary>
    public float Elapsed => (float)(Runtime.Time.Time - StartTime);

    public bool Playing => Controller.mGameState == MainController.EPlayState.EPlaying;

    public bool Stopped => Controller.mGameState == MainController.EPlayState.EStop;

    public bool Timed => Level.mTotalBulletCount <= ConstDef.BULLET_INIFINITE;

    /// <summary>Whether the goal is met now: the pass rule of the level's end, as the play controller applies it.</summary>
    public bool GoalMet =>
        ((int)Controller.mGotScore >= Level.mGoalScore && Level.mGoalScore > 50)
        || (Controller.mContinueHits >= Level.mGoalContinuousCount && Level.mGoalContinuousCount > 0)
        || Controller.mHasShownPassEffect;

    /// <summary>The pass page shows (the level was passed).</summary>
    public bool PassShown => Runtime.FindIncludingInactive(ConstDef.UI_PASS_PAGE) is { ActiveInHierarchy: true };

    public bool FailShown => Runtime.FindIncludingInactive(ConstDef.UI_FAIL_PAGE) is { ActiveInHierarchy: true };

    /// <summary>Presses at a world point for one frame, then releases, as a tap does.</summary>
    public void Tap(Vector2 world)
    {
        Vector2 screen = Runtime.Camera.WorldToScreen(world);
        _host.Press(screen);
        _host.Step();
        _host.Release(screen);
    }

    public void Step(int frames = 1) => _host.Step(frames);

    public GameObject? Find(string name) => Runtime.Find(name);

    public void Dispose() => _host.Dispose();
}
