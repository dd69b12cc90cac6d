using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FruitRails.Game.Scenes;
using FruitRails.Testing.Fixtures;

namespace FruitRails.Game.Tests.Progress;

/// <summary>
/// The real level grid scene in a headless host, over a fixture progress file (or, without one, over the file
/// built from a 60-level list). The play scenes are empty stand-ins that only show they were loaded.
/// </summary>
internal sealed class SelectHost : IDisposable
{
    private readonly LevelFolder _levels = new(ProgressFixtures.Levels());

    public SelectHost(UILayoutYamlCfg? progress = null, int? focusLevel = null)
    {
        Host = new HeadlessHost(runtime =>
        {
            SelectLevelScene.Register(runtime);
            runtime.Scenes.Register(ConstDef.SCENE_MAIN_EN, r => r.CreateObject("play_stand_in"));
            runtime.Scenes.Register(ConstDef.SCENE_MAIN_ZH, r => r.CreateObject("play_stand_in"));
        }, new HeadlessOptions { StreamingAssetsFolder = _levels.Path });
        if (progress is not null)
        {
            ProgressFixtures.WriteProgress(DataFolder, progress);
        }
        if (focusLevel is { } f)
        {
            Runtime.Preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL, f);
        }
        Host.LoadScene(ConstDef.SCENE_SELECT_LEVEL_EN);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public string DataFolder => Runtime.Folders.PersistentDataPath;

    public LevelControllerUI_BigIcon Controller => Host.Require(SelectLevelScene.ControllerName).GetComponent<LevelControllerUI_BigIcon>()!;

    public string ActiveScene => Runtime.Scenes.ActiveScene.Name;

    /// <summary>World x of the page container.</summary>
    public float ContainerX => Host.Require("part_parent").Transform.Position.X;

    public GameObject Card(int levelIndex) => Controller.Cards[levelIndex];

    public Vector2 CardCentre(int levelIndex) => Card(levelIndex).GetComponent<UIRect>()!.WorldRect.Center;

    public Button Button(string name) => Host.Require(name).GetComponent<Button>()!;

    /// <summary>Steps until no page slide runs.</summary>
    public void Settle() => Host.Until(() => !Controller.Sliding, 120);

    public void ClickCard(int levelIndex) => Host.ClickWorld(CardCentre(levelIndex));

    /// <summary>Presses at a world point, moves by <paramref name="dx"/> over a few frames and releases there.</summary>
    public void Drag(Vector2 from, float dx, int frames = 6)
    {
        Host.Press(Screen(from));
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            Runtime.Pointer.Move(Screen(from + new Vector2(dx * i / frames, 0f)));
            Host.Step();
        }
        Host.Release(Screen(from + new Vector2(dx, 0f)));
        Host.Step();
    }

    public void Wheel(float steps)
    {
        Runtime.Pointer.Scroll(steps);
        Host.Step();
    }

    private Vector2 Screen(Vector2 world) => Runtime.Camera.WorldToScreen(world);

    public void Dispose()
    {
        Host.Dispose();
        _levels.Dispose();
    }
}
