using FruitRails.Engine;
using FruitRails.Game.Assets;
using FruitRails.Game.Assets.LevelEditing;
using FruitRails.Game.Controls;
using FruitRails.Game.Gun;
using FruitRails.Game.Hud;
using FruitRails.Game.Options;
using FruitRails.Game.Replays;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The game's play scene: what every subsystem adds to it, in the order they are built. The list lives here, above
/// the subsystems, so the scene builder in <c>Assets</c> needs none of them.
/// </summary>
public static class GamePlayScene
{
    public static IReadOnlyList<PlaySceneParts.IPart> Parts { get; } =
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

    /// <summary>Registers both editions of the play scene with the game's parts.</summary>
    public static void Register(Runtime runtime) => PlayScene.Register(runtime, Parts);
}
