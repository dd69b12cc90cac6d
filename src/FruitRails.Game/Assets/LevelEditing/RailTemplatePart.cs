using FruitRails.Engine.Rendering;
using FruitRails.Engine.Splines;
using FruitRails.Game.Assets.Art;

namespace FruitRails.Game.Assets.LevelEditing;

/// <summary>
/// Gives the play scene every authored spline template (with its rail bed) and gun path, and the rail pictures,
/// before the sample templates fill in what is missing.
/// </summary>
public sealed class RailTemplatePart : PlaySceneParts.IPart
{
    public void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        RailArt.Load(scene.Runtime);
        Sprite? piece = scene.Runtime.Resources.LoadSprite(ArtSet.PathPrefix + RailArt.BedPiece);
        Sprite? bumper = scene.Runtime.Resources.LoadSprite(ArtSet.PathPrefix + RailArt.Bumper);
        foreach (RailTemplateSheet template in RailTemplates.All)
        {
            Spline spline = scene.AddRailTemplate(template.Name, RailTemplates.PointsOf(template), template.Closed);
            if (template.Bed)
            {
                RailBed bed = spline.GameObject.AddComponent<RailBed>();
                bed.mPiece = piece;
                bed.mBumper = bumper;
            }
        }
    }
}
