/*
 * Checks the authored rail templates against those who use them. Every template and image name in
 * the built levels has to exist, the curves have to bend gently, and the play scene has to hold a
 * spline under each template's name. Names are plain strings in the level data, so renaming a
 * template breaks levels without a compile error, and these tests are what reports it.
 */
using FruitRails.Engine;
using FruitRails.Game.Assets.LevelEditing;
using FruitRails.Game.Config;
using Xunit;

namespace FruitRails.Catalogue.Tests;

public sealed class TemplateTests : IClassFixture<CatalogueFixture>
{
    private readonly CatalogueFixture _catalogue;

    public TemplateTests(CatalogueFixture catalogue) => _catalogue = catalogue;

    [Fact]
    public void Every_rail_template_gun_path_and_rail_image_the_catalogue_names_is_authored()
    {
        var templates = RailTemplates.All.Select(t => t.Name).ToHashSet();
        var images = RailArt.ImageNames().ToHashSet();
        foreach (ConfigOperator.LevelInfoDes level in _catalogue.Levels.mLevelInfoList)
        {
            Assert.All(level.mRailInfoList!, r => Assert.Contains(r.mRailSrcName!, templates));
            Assert.All(level.mRailInfoList!.Where(r => r.mRailImageInfo is not null), r => Assert.Contains(r.mRailImageInfo!.mImageName!, images));
            // Only a gun on a spline path names a template in its motion info; the turning gun of
            // level 1, for one, names none.
            if (level.mGunInfo!.mMotionType == ConfigOperator.EGunMotionType.ESplinePath)
            {
                Assert.Contains(level.mGunInfo.mMotionInfo!, templates);
            }
        }
    }

    [Fact]
    public void Rail_templates_are_smooth_curves_and_gun_paths_carry_no_bed()
    {
        // A turn needs a point with a neighbour on both sides, so templates of one or two points
        // are left out.
        foreach (RailTemplateSheet template in RailTemplates.All.Where(t => t.Points.Count > 2))
        {
            System.Numerics.Vector2[] p = RailTemplates.PointsOf(template);
            // On an open curve of 5 points i runs from 1 to 3, the inner points. On a closed one
            // it runs to 4, where the next point wraps round to point 0.
            int n = template.Closed ? p.Length : p.Length - 1;
            for (int i = 1; i < n; i++)
            {
                System.Numerics.Vector2 a = p[i] - p[i - 1];
                System.Numerics.Vector2 b = p[(i + 1) % p.Length] - p[i];
                // The angle between the two segments, in degrees: (1,0) followed by (1,1) gives 45
                // and would fail. Rounding can push the cosine just past 1, for which Acos returns
                // NaN, hence the clamp.
                float turn = MathF.Acos(Math.Clamp(System.Numerics.Vector2.Dot(a, b) / (a.Length() * b.Length()), -1f, 1f)) * 180f / MathF.PI;
                bool pendulum = template.Name.StartsWith("_CS_GUN_", StringComparison.Ordinal);
                Assert.True(pendulum || turn < 40f, $"{template.Name} turns {turn:0}° at point {i}");
            }
            Assert.Equal(!template.Name.StartsWith("_CS_GUN_", StringComparison.Ordinal), template.Bed);
        }
    }

    [Fact]
    public void The_play_scene_holds_every_template_under_its_name()
    {
        using var host = new Engine.Hosting.HeadlessHost(Game.Scenes.GamePlayScene.Register);
        host.LoadScene(ConstDef.SCENE_MAIN_EN);

        foreach (RailTemplateSheet template in RailTemplates.All)
        {
            // The search includes inactive objects. A missing object and an object without a
            // spline both end as null here.
            Assert.NotNull(host.Runtime.FindIncludingInactive(template.Name)?.GetComponent<Engine.Splines.Spline>());
        }
    }
}
