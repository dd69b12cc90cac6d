using FruitRails.Engine;
using FruitRails.Game.Assets.LevelEditing;
using FruitRails.Game.Controls;
using FruitRails.Game.Gun;
using FruitRails.Game.Hud;
using FruitRails.Game.Options;
using FruitRails.Game.Replays;
using FruitRails.Game.Scenes;

namespace FruitRails.Game.Assets;

/// <summary>
/// What the other subsystems add to the play scene, in the order they are built: this list is the whole play scene
/// beyond the named objects <see cref="PlayScene"/> makes. Tests and tools add parts for one runtime with
/// <see cref="Add"/>; those run after these.
/// </summary>
public static class PlaySceneParts
{
    /// <summary>A contribution to the play scene, run after its named objects exist.</summary>
    public interface IPart
    {
        void Build(PlaySceneContext scene);
    }

    private static readonly IPart[] s_parts =
    [
        // the authored rail templates and gun paths, before the sample templates fill in what is missing
        new RailTemplatePart(),
        // the HUD, its pages and the audio on "GameController"
        new HudSceneParts(),
        // the gun template the controller copies, its bullets and sparks
        new GunSceneParts(),
        // the assists and feedback decorate what the HUD and the gun built
        new AssistSceneParts(),
        // the reticle and rumble, the first-play hint and the menus come last: nothing here changes what came before
        new ControllerSceneParts(),
        new HintSceneParts(),
        new PlaySceneMenus(),
        // the replay viewer over everything, and the result pages' "Watch replay" buttons
        new ReplaySceneParts(),
    ];

    /// <summary>A part for the play scenes of one runtime only, run after the game's own.</summary>
    public static void Add(Runtime runtime, Action<PlaySceneContext> part)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(part);
        runtime.Service(() => new RuntimeParts()).Parts.Add(part);
    }

    internal static void BuildAll(PlaySceneContext scene)
    {
        foreach (IPart part in s_parts)
        {
            part.Build(scene);
        }
        foreach (Action<PlaySceneContext> part in scene.Runtime.Service(() => new RuntimeParts()).Parts)
        {
            part(scene);
        }
    }

    private sealed class RuntimeParts
    {
        public List<Action<PlaySceneContext>> Parts { get; } = [];
    }
}
