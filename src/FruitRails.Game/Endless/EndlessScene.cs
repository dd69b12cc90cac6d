using FruitRails.Engine;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;

namespace FruitRails.Game.Endless;

/// <summary>
/// The endless scene "limitless_mode": the play scene with an <see cref="EndlessRun"/> on "GameController" and the
/// run's result page; a daily run when <see cref="EndlessStart"/> names a date.
/// </summary>
public static class EndlessScene
{
    /// <param name="parts">What the subsystems add to a play scene (the game's list, or a test's).</param>
    public static void Register(Runtime runtime, IReadOnlyList<PlaySceneParts.IPart> parts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(ConstDef.SCENE_LIMITLESS, r => Build(r, parts));
    }

    public static PlaySceneContext Build(Runtime runtime, IReadOnlyList<PlaySceneParts.IPart> parts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        PlaySceneContext scene = PlayScene.Build(runtime, ConstDef.SCENE_LIMITLESS, parts);
        EndlessRun run = scene.GameController.AddComponent<EndlessRun>();
        run.Controller = scene.Controller;
        run.DailyDate = runtime.Service(() => new EndlessStart()).Take();
        scene.Controller.mEndless = run;
        EndlessResultPage.Build(scene, run);
        return scene;
    }
}
