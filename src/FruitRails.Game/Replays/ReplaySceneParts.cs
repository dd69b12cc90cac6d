/*
 * Runs once per Build call on a play scene: loads the menu art, builds the viewer, then looks up
 * both result pages by name under the panel canvas.
 */
using FruitRails.Game.Assets;
using FruitRails.Game.Config;

namespace FruitRails.Game.Replays;

/// <summary>Builds the replay viewer and the result pages' "Watch replay" buttons into the play scene.</summary>
public sealed class ReplaySceneParts : PlaySceneParts.IPart
{
    public void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Engine.Runtime runtime = scene.Runtime;
        Assets.Art.MenuArt.Load(runtime);
        ReplayViewer.Build(runtime, scene.Controller, scene.Mainland);
        foreach (string page in (string[])[ConstDef.UI_PASS_PAGE, ConstDef.UI_FAIL_PAGE])
        {
            // A page the canvas lacks is skipped without error, and the other page still gets its
            // button.
            if (scene.PanelCanvas.Transform.Find(page) is { } found)
            {
                WatchReplayButton.Build(runtime, found.GameObject, scene.Controller, scene.Mainland);
            }
        }
    }
}
