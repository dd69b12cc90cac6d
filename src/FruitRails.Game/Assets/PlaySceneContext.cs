using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Game.Assets.Templates;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Play;

namespace FruitRails.Game.Assets;

/// <summary>
/// The play scene's collaborators: its named objects and the narrow views of the controller the gun, the HUD and the
/// controls work through. The scene builds one per load and hands it to its parts; a component of the running scene
/// reaches it with <see cref="Of"/>. The names stay on the objects, for the buttons and the host that dispatch by name.
/// </summary>
public sealed class PlaySceneContext
{
    /// <summary>Sorting order of the fruits; the aim line and hints draw just above it.</summary>
    public const int FruitOrder = PlayAssets.FruitOrder;

    internal PlaySceneContext(Runtime runtime, string sceneName)
    {
        Runtime = runtime;
        SceneName = sceneName;
    }

    /// <summary>The play scene the runtime shows now; null in any other scene (or once its controller is gone).</summary>
    public static PlaySceneContext? Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(() => new Current()).Scene is { GameController.IsDestroyed: false } scene ? scene : null;
    }

    /// <summary>The controller of the play scene the runtime shows now, as the gun, HUD and controls see it.</summary>
    public static IPlayControl? PlayOf(Runtime runtime) => Of(runtime)?.Play;

    public Runtime Runtime { get; }

    /// <summary>"main_landscape_en", "main_landscape_zh" or the endless scene "limitless_mode".</summary>
    public string SceneName { get; }

    /// <summary>The level scenes say their edition in their name; the endless scene follows the build's edition.</summary>
    public bool Mainland => SceneName.EndsWith("_zh", StringComparison.Ordinal)
        || (SceneName != Config.ConstDef.SCENE_MAIN_EN && Config.ConstDef._VERSION_MAINLAND_);

    /// <summary>"GameController": the play controller, and the sound player and score animations once added.</summary>
    public GameObject GameController { get; internal set; } = null!;

    public MainController Controller { get; internal set; } = null!;

    /// <summary>The controller as the other subsystems see it.</summary>
    public IPlayControl Play => Controller;

    /// <summary>The goal tip reports the end of its animation here.</summary>
    public AnimationListener TipListener => Controller;

    /// <summary>The sound player on "GameController", once its part is added; null in a scene built without it.</summary>
    public IPlaySounds? Sounds => GameController.GetComponent<IPlaySounds>();

    /// <summary>The HUD on "Canvas", once its part is added; null in a scene built without it.</summary>
    public UIInfoListener? Hud => Canvas.GetComponent<UIInfoListener>();

    /// <summary>"Canvas": the HUD.</summary>
    public GameObject Canvas { get; internal set; } = null!;

    /// <summary>"Canvas_Tip": the goal tip.</summary>
    public GameObject CanvasTip { get; internal set; } = null!;

    /// <summary>"PanelCanvas": the result pages and their backdrop, inactive until shown.</summary>
    public GameObject PanelCanvas { get; internal set; } = null!;

    /// <summary>The inactive holder of the rail (and gun path) spline templates.</summary>
    public GameObject RailTemplates { get; internal set; } = null!;

    /// <summary>
    /// Adds a spline template the level records can name; points are in the template's local space. With
    /// <paramref name="drawBed"/> the template carries one picture of its rail bed, drawn along its curve.
    /// </summary>
    public Spline AddRailTemplate(string name, IEnumerable<Vector2> points, bool closed, bool drawBed = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        GameObject go = Runtime.CreateObject(name, RailTemplates.Transform);
        Spline spline = go.AddComponent<Spline>();
        spline.ControlPoints.AddRange(points);
        spline.Closed = closed;
        if (drawBed && RailBedArt.For(spline) is { } picture)
        {
            GameObject bed = Runtime.CreateObject("rail_bed", go.Transform);
            // behind the fruits, in front of the field
            bed.Transform.LocalPosition = new Vector3(0f, 0f, 60f);
            SpriteRenderer renderer = bed.AddComponent<SpriteRenderer>();
            renderer.Sprite = picture;
            renderer.SortingOrder = PlayAssets.RailImageOrder + 1;
        }
        return spline;
    }

    /// <summary>The picture of a fruit category.</summary>
    public Sprite? FruitSprite(int category) => PlayAssets.FruitSprite(Runtime, category);

    internal void MakeCurrent() => Runtime.Service(() => new Current()).Scene = this;

    private sealed class Current
    {
        public PlaySceneContext? Scene { get; set; }
    }
}
