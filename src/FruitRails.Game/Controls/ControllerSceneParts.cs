using FruitRails.Game.Assets;
using FruitRails.Game.Gun;

namespace FruitRails.Game.Controls;

/// <summary>The keyboard and controller's part of the play scene: the reticle and the rumble.</summary>
public sealed class ControllerSceneParts : PlaySceneParts.IPart
{
    public void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        AimReticle reticle = scene.Runtime.CreateObject(AimReticle.ObjectName).AddComponent<AimReticle>();
        reticle.mController = scene.Play;
        scene.GameController.AddComponent<PadRumble>().mController = scene.Play;
    }
}
