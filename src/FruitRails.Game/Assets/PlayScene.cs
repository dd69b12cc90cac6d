using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Assets.Templates;
using FruitRails.Game.Categories;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Game.Assets;

/// <summary>
/// Builds the play scene ("main_landscape_en", "main_landscape_zh"): the field, "GameController" with the play
/// controller, "Canvas", "Canvas_Tip", "PanelCanvas" with its pages, the rail templates, and every template,
/// material and picture the level records name. The other subsystems' parts come in as a list: the game's is
/// <c>Scenes/GamePlayScene</c>, the one file that shows what makes up the play scene.
/// </summary>
public static class PlayScene
{
    /// <summary>Registers both editions of the play scene, built with <paramref name="parts"/>.</summary>
    public static void Register(Runtime runtime, IReadOnlyList<PlaySceneParts.IPart> parts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(parts);
        runtime.Scenes.Register(ConstDef.SCENE_MAIN_EN, r => Build(r, ConstDef.SCENE_MAIN_EN, parts));
        runtime.Scenes.Register(ConstDef.SCENE_MAIN_ZH, r => Build(r, ConstDef.SCENE_MAIN_ZH, parts));
    }

    public static PlaySceneContext Build(Runtime runtime, string sceneName, IReadOnlyList<PlaySceneParts.IPart> parts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(parts);
        var scene = new PlaySceneContext(runtime, sceneName);
        RegisterResources(runtime);
        PlayLayers.Configure(runtime.Physics);
        runtime.Time.TimeScale = 1f;

        GameObject background = runtime.CreateObject("bg_play");
        background.Transform.Position = new Vector3(0f, 0f, 100f);
        SpriteRenderer sky = background.AddComponent<SpriteRenderer>();
        sky.Sprite = DecorationTemplates.SpriteOf(runtime, "bg_play", Camera.DesignSize);
        sky.SortingOrder = -100;
        MarginBackdrop.Extend(runtime, background, "bg_play");

        scene.RailTemplates = runtime.CreateObject("rail_templates");
        scene.RailTemplates.SetActive(false);

        scene.GameController = runtime.CreateObject("GameController");
        scene.Controller = scene.GameController.AddComponent<MainController>();
        scene.Controller.Scene = scene;
        scene.Controller.mTemplate_Obstacle = runtime.Resources.LoadTemplate(FruitTemplates.ObstaclePath);
        scene.Controller.mMaterials = [.. FruitCategories.Of(runtime).All
            .Select(c => runtime.Resources.LoadMaterial("Material/mat_" + c.Number)!)];

        scene.Canvas = runtime.CreateObject("Canvas");
        scene.Canvas.AddComponent<Canvas>().SortingOrder = 10;
        scene.CanvasTip = runtime.CreateObject("Canvas_Tip");
        scene.CanvasTip.AddComponent<Canvas>().SortingOrder = 20;
        scene.PanelCanvas = runtime.CreateObject("PanelCanvas");
        scene.PanelCanvas.AddComponent<Canvas>().SortingOrder = 30;
        foreach (string page in (string[])["panel_canvas_bg", ConstDef.UI_PASS_PAGE, ConstDef.UI_FAIL_PAGE, "Network_Fail_Panel"])
        {
            runtime.CreateObject(page, scene.PanelCanvas.Transform).SetActive(false);
        }

        scene.MakeCurrent();
        PlaySceneParts.BuildAll(scene, parts);

        SampleRailTemplates.AddMissing(scene);
        return scene;
    }

    /// <summary>The pictures, materials and ready-made objects of the play field, by their resource paths.</summary>
    public static void RegisterResources(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameArt.Load(runtime);
        PlayFieldArt.Load(runtime);
        if (runtime.Resources.Has(FruitTemplates.ObstaclePath))
        {
            // templates live in the registry's own scene and outlive scene loads
            return;
        }
        // the level records name fruit pictures under "fruit_2/obs_fr_N"
        foreach (FruitCategory c in FruitCategories.Of(runtime).All)
        {
            if (runtime.Resources.LoadSprite("Sprites/" + GameArt.FruitName(c.Number)) is { } fruit)
            {
                runtime.Resources.RegisterSprite(PlayAssets.FruitPath(c.Number), fruit);
            }
        }
        runtime.Resources.RegisterTemplate(FruitTemplates.ObstaclePath, FruitTemplates.Obstacle(runtime));
        runtime.Resources.RegisterTemplate(FruitTemplates.ExplodablePath, FruitTemplates.Explodable(runtime));
        foreach ((string name, Func<Runtime, GameObject> build) in DecorationTemplates.All())
        {
            runtime.Resources.RegisterTemplate("prefab/" + name, build(runtime));
        }
    }
}
