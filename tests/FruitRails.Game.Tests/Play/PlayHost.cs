using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Gun;
using FruitRails.Game.Play;
using FruitRails.Game.Scenes;
using FruitRails.Testing.Fixtures;
using FruitRails.Testing.Play;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Play;

/// <summary>
/// The real play scene in a headless host, on a level file written from fixture records into the host's preset
/// folder. Test rails copy straight line templates (<see cref="Line"/>) whose control points are one unit apart.
/// </summary>
internal sealed class PlayHost : IDisposable
{
    /// <summary>An open line from (−5, 0) to (5, 0) in local space, control points 0 … 10 one unit apart.</summary>
    public const string Line = "test_line";
    /// <summary>A closed square of side 4 around the origin, 8 control points.</summary>
    public const string Square = "test_square";
    /// <summary>An open line from (−5, 0) to (−5, −6): straight down, 7 points.</summary>
    public const string Drop = "test_drop";

    private readonly string _assets = Path.Combine(Path.GetTempPath(), "fruitrails-play-" + Guid.NewGuid().ToString("N"));

    /// <param name="setup">Runs on the runtime before the play scene is built (to extend its tables, say).</param>
    public PlayHost(LevelInfoDesList levels, int levelIndex = 0, Action<PlaySceneContext>? part = null, Action<Runtime>? setup = null)
    {
        Directory.CreateDirectory(_assets);
        LevelFixtures.WriteLevelFile(_assets, levels);
        Host = new HeadlessHost(runtime =>
        {
            GamePlayScene.Register(runtime);
            MemoryPlayRecords.Install(runtime);
            runtime.Scenes.Register(ConstDef.SCENE_SELECT_LEVEL_EN, _ => { });
            runtime.Scenes.Register(ConstDef.SCENE_SELECT_LEVEL_ZH, _ => { });
        }, new HeadlessOptions { StreamingAssetsFolder = _assets });
        Runtime.Preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL, levelIndex);
        setup?.Invoke(Runtime);
        PlaySceneParts.Add(Runtime, scene =>
        {
            scene.AddRailTemplate(Line, Enumerable.Range(0, 11).Select(i => new Vector2(i - 5f, 0f)), closed: false);
            scene.AddRailTemplate(Square, [new(-2, -2), new(0, -2), new(2, -2), new(2, 0), new(2, 2), new(0, 2), new(-2, 2), new(-2, 0)], closed: true);
            scene.AddRailTemplate(Drop, Enumerable.Range(0, 7).Select(i => new Vector2(-5f, -i)), closed: false);
            part?.Invoke(scene);
        });
        Host.LoadScene(ConstDef.SCENE_MAIN_EN);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public MainController Controller => Host.Require("GameController").GetComponent<MainController>()!;

    public MemoryPlayRecords Records => (MemoryPlayRecords)Controller.mUICfg!;

    /// <summary>Steps until the current level is being played (past its goal tip).</summary>
    public PlayHost Playing()
    {
        Assert.True(Host.Until(() => Controller.mGameState == MainController.EPlayState.EPlaying, 600), "the level never started");
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The result page finishes appearing (it may stop the game), then closes as before the player's choice: game time runs again.</summary>
    public PlayHost ClosePanels()
    {
        Host.Step(70);
        Runtime.Time.TimeScale = 1f;
        return this;
    }

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    public PathObj Rail(int index) => Controller.pathOf(index) ?? throw new InvalidOperationException($"no rail {index}");

    /// <summary>The live fruits of a rail, in production order.</summary>
    public IReadOnlyList<GameObject> Fruits(int rail) => [.. Rail(rail).mAllObsList.Where(f => !f.IsDestroyed && f.ActiveInHierarchy)];

    /// <summary>Every object with a fruit component in the scene.</summary>
    public IReadOnlyList<ObstacleFruit> AllFruits() =>
        [.. Runtime.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<ObstacleFruit>()).OfType<ObstacleFruit>()];

    /// <summary>Reports a bullet hit on the fruit, as its contact does, and lets it break at its next update.</summary>
    public void Hit(GameObject fruit)
    {
        ObstacleFruit obstacle = fruit.GetComponent<ObstacleFruit>()!;
        obstacle.mIsCollisionDetected = true;
        Controller.OnObstacleCollinsion(fruit, null);
    }

    /// <summary>A live bullet (layer 8, tagged "clone_bullet", dynamic) flying from <paramref name="from"/> at <paramref name="velocity"/>.</summary>
    public GameObject FireBullet(Vector2 from, Vector2 velocity)
    {
        GameObject bullet = Runtime.CreateObject("test_bullet");
        bullet.Layer = ConstDef.LAYER_WAPEN;
        bullet.Tag = ConstDef.TAG_CLONE_BULLET;
        bullet.Transform.Position = new Vector3(from, 0f);
        bullet.AddComponent<CircleCollider2D>().Radius = 0.12f;
        Rigidbody2D body = bullet.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Continuous = true;
        body.SleepMode = SleepMode.NeverSleep;
        body.Velocity = velocity;
        bullet.AddComponent<Bullet>();
        return bullet;
    }

    /// <summary>Errors the play controller logged (faults of the level records).</summary>
    public IReadOnlyList<string> PlayErrors() =>
        [.. Host.Log.Captured.Where(line => line.StartsWith("Error: Play:", StringComparison.Ordinal))];

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_assets, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A level on which every rail copies <see cref="Line"/> and produces plain fruits.</summary>
    public static LevelInfoDes LineLevel(int index = 0, int goalScore = 100, int goalHits = -1, int bullets = 20, int timeLeft = 0)
    {
        LevelInfoDes level = LevelFixtures.Level(index, goalScore, goalHits, bullets, timeLeft);
        level.mRailInfoList = [];
        level.mMaskDecorationList = [];
        return level;
    }

    public static RailInfo LineRail(LevelInfoDes level, float speed = 1f, string position = "0_0_0", int ctrlCount = 2,
        int onlineCount = 12, string weapon = "", int fragmentLength = 10, ERailEndType endType = ERailEndType.EDestroy,
        ERailProduceType produceType = ERailProduceType.EProduce, string source = Line, bool judger = false)
    {
        RailInfo rail = LevelFixtures.Rail(level.mIndex, level.mRailInfoList!.Count, speed, source, position, weapon, fragmentLength,
            onlineCount, ctrlCount, produceType, endType, imageName: null);
        LevelFixtures.AddRail(level, rail, judger);
        return rail;
    }

    /// <summary>
    /// A line level whose one rail drops its fruits at its end into a horizontal stack, which overflows at the gate
    /// "flag" placed at <paramref name="flagAt"/>.
    /// </summary>
    public static LevelInfoDes StackLevel(string flagAt, float speed = 1f, int ctrlCount = 2)
    {
        LevelInfoDes level = LineLevel();
        RailInfo rail = LineRail(level, speed, ctrlCount: ctrlCount, endType: ERailEndType.EDerail);
        rail.mLayerId = ConstDef.LAYER_FRUIT_H;
        rail.mFailFlagName = "flag";
        level.mMaskDecorationList!.Add(new MaskDecorationInfo("flag", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_DECORATION, "gate",
            flagAt, "", "", "", "", EFlagType.EFlagFail));
        return level;
    }
}
