using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Game.Assets.Templates;
using FruitRails.Game.Play;

namespace FruitRails.Game.Assets;

/// <summary>The play scene while it is being built: its named objects, for the parts other subsystems add.</summary>
public sealed class PlaySceneContext
{
    internal PlaySceneContext(Runtime runtime, string sceneName)
    {
        Runtime = runtime;
        SceneName = sceneName;
    }

    public Runtime Runtime { get; }

    /// <summary>"main_landscape_en", "main_landscape_zh" or the endless scene "limitless_mode".</summary>
    public string SceneName { get; }

    /// <summary>The level scenes say their edition in their name; the endless scene follows the build's edition.</summary>
    public bool Mainland => SceneName.EndsWith("_zh", StringComparison.Ordinal)
        || (SceneName != Config.ConstDef.SCENE_MAIN_EN && Config.ConstDef._VERSION_MAINLAND_);

    /// <summary>"GameController": the play controller, and the sound player and score animations once added.</summary>
    public GameObject GameController { get; internal set; } = null!;

    public MainController Controller { get; internal set; } = null!;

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
}
