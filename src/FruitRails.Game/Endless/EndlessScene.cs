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
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(ConstDef.SCENE_LIMITLESS, r => Build(r));
    }

    public static PlaySceneContext Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        PlaySceneContext scene = PlayScene.Build(runtime, ConstDef.SCENE_LIMITLESS);
        EndlessRun run = scene.GameController.AddComponent<EndlessRun>();
        run.Controller = scene.Controller;
        run.DailyDate = runtime.Service(() => new EndlessStart()).Take();
        scene.Controller.mEndless = run;
        EndlessResultPage.Build(scene, run);
        return scene;
    }
}
