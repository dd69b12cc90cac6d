/*
 * Checks what a flat table of values per level cannot show: how rails are ordered, named and
 * linked within a level, and where they meet in space. Two tests pin the unusual levels 21 and 50
 * rail by rail, and one pins the text format of control points. The last two walk the whole
 * catalogue, first proving that names refer to things in the same level, then that linked rails
 * touch, using Ends to place each rail's template points.
 */
using FruitRails.Game.Config;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Catalogue.Tests;

/// <summary>
/// xUnit makes one fixture for each test class, so these tests share a catalogue among themselves
/// but not with CatalogueContentTests.
/// </summary>
public sealed class CatalogueEdgeTests : IClassFixture<CatalogueFixture>
{
    private readonly CatalogueFixture _catalogue;

    public CatalogueEdgeTests(CatalogueFixture catalogue) => _catalogue = catalogue;

    [Fact]
    public void Level_21_holds_its_rail_and_four_fixed_bonus_fruits_whose_indices_start_again_at_0()
    {
        // List order matters below: the moving rail comes first and the four fruits follow.
        List<RailInfo> rails = _catalogue.Level(21).mRailInfoList!;

        // An index can occur twice in a level, so it cannot serve as a key or as a position in
        // this list.
        Assert.Equal([0, 0, 1, 2, 3], rails.Select(r => r.mIndex));
        Assert.Equal("_CS_21_1_obj_", rails[0].mName);
        // Here k is both the list position and the number in the name, while the index is k - 1:
        // rails[4] is "_CS_21_4_ref_" with index 3.
        for (int k = 1; k <= 4; k++)
        {
            RailInfo point = rails[k];
            // The first fruit shares its number with the rail "_CS_21_1_obj_"; only the "ref"
            // ending keeps the two names distinct.
            Assert.Equal(($"_CS_21_{k}_ref_", "path", 7, "_CS_point_ref_", ERailProduceType.EProduce, ERailEndType.ENull),
                (point.mName, point.mTag, point.mLayerId, point.mRailSrcName, point.mProduceType, point.mEndType));
            Assert.Equal(("t4s0", 1, MoveDirection.Backward, 0f, 1, 1, "empty"),
                (point.mWapenDescription, point.mFragmentLength, point.mMoveDirection, point.mRailSpeed, point.mOnlineFruitCount,
                    point.mCtrlCount, point.mParentName));
            Assert.Null(point.mRailImageInfo);
        }
    }

    [Fact]
    public void Level_50_holds_sixteen_rails_in_two_chains_and_a_lone_rail_each_fed()
    {
        List<RailInfo> rails = _catalogue.Level(50).mRailInfoList!;

        Assert.Equal(16, rails.Count);
        // The first seven rails count up from 0 and the other nine all hold 0, so rails are told
        // apart below by list position and name.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 0, 0, 0, 0, 0, 0, 0, 0, 0], rails.Select(r => r.mIndex));
        Assert.All(rails, r => Assert.Equal((1.5f, ConstDef.LAYER_FRUIT_V), (r.mRailSpeed, r.mLayerId)));
        // Numbers are attached before the filter, so they are positions in the full list, counted
        // from 1.
        Assert.Equal([1, 2, 8, 9], rails.Select((r, i) => (r, k: i + 1)).Where(p => p.r.mProduceType == ERailProduceType.EProduce).Select(p => p.k));
        // Rails 2 to 7 and 9 to 15 each hand over to the next, giving the chains 2 to 8 and 9 to
        // 16. For k = 2, rails[1] must name "_CS_50_3_obj_". Rail 1 stands alone.
        foreach (int k in (int[])[2, 3, 4, 5, 6, 7, 9, 10, 11, 12, 13, 14, 15])
        {
            Assert.Equal((ERailEndType.ESwitchToOther, $"_CS_50_{k + 1}_obj_"), (rails[k - 1].mEndType, rails[k - 1].mToBeConnectedRailName));
        }
        Assert.Equal(ERailEndType.EDestroy, rails[0].mEndType);
        Assert.Equal(ERailEndType.EDestroy, rails[15].mEndType);
        Assert.Equal("", rails[7].mToBeConnectedRailName);
        Assert.Equal(96, _catalogue.Level(50).mMaskDecorationList!.Count);
    }

    [Fact]
    public void Control_points_read_as_L_x_R_y_items_joined_by_underscores()
    {
        (string one, string three, string first, string second) = CatalogueBuild.InScene(_catalogue.Sheets, op =>
            (op.convertPosToString(1, 1, 1), op.convertPosToString(1, 1, 3), op.getGbPosition("_CS_1_1_1_"), op.getGbPosition("_CS_1_1_2_")));

        // The last argument is an exclusive end: from 1 to 1 there are no points, and from 1 to 3
        // there are points 1 and 2.
        Assert.Equal("", one);
        string[] x1 = first.Split('_');
        string[] x2 = second.Split('_');
        // With points "a_b" and "c_d" the text must be "LaRb_LcRd".
        Assert.Equal($"L{x1[0]}R{x1[1]}_L{x2[0]}R{x2[1]}", three);
    }

    [Fact]
    public void Every_hand_over_names_a_rail_of_its_level_and_every_fail_flag_a_decoration()
    {
        foreach (LevelInfoDes level in _catalogue.Levels.mLevelInfoList)
        {
            // Kept as a list, since a set would drop the duplicates that the count below looks
            // for.
            var names = level.mRailInfoList!.Select(r => r.mName).ToList();
            var decorations = level.mMaskDecorationList!.Select(d => d.mName).ToHashSet();
            Assert.Equal(names.Count, names.Distinct().Count());
            foreach (RailInfo rail in level.mRailInfoList!)
            {
                string where = $"level {level.mIndex + 1}, rail {rail.mName}";
                if (rail.mEndType == ERailEndType.ESwitchToOther)
                {
                    // A rail that names itself would pass the lookup, so that case is excluded
                    // separately.
                    Assert.True(names.Contains(rail.mToBeConnectedRailName) && rail.mToBeConnectedRailName != rail.mName, where);
                }
                if (!string.IsNullOrEmpty(rail.mFailFlagName))
                {
                    Assert.True(decorations.Contains(rail.mFailFlagName!), $"{where}: fail flag {rail.mFailFlagName}");
                }
                if (!string.IsNullOrEmpty(rail.mPlaceHolderName))
                {
                    // One decoration must match both name and image; two that each match half do
                    // not count.
                    Assert.Contains(level.mMaskDecorationList!, d => d.mName == rail.mPlaceHolderName && d.mImgName == "overlay_judger_1");
                }
            }
        }
    }

    [Fact]
    public void A_fed_rail_is_fed_where_its_feeder_ends()
    {
        Dictionary<string, Game.Assets.LevelEditing.RailTemplateSheet> templates = Game.Assets.LevelEditing.RailTemplates.All.ToDictionary(t => t.Name);
        foreach (LevelInfoDes level in _catalogue.Levels.mLevelInfoList)
        {
            foreach (RailInfo feeder in level.mRailInfoList!.Where(r => r.mEndType == ERailEndType.ESwitchToOther))
            {
                // Single throws when no rail or several rails have the name, so this relies on
                // names being unique within a level.
                RailInfo fed = level.mRailInfoList!.Single(r => r.mName == feeder.mToBeConnectedRailName);
                System.Numerics.Vector2 end = Ends(feeder, templates).Last;
                System.Numerics.Vector2 start = Ends(fed, templates).First;
                // A small tolerance, because the two ends come from different templates and
                // positions as floats and need not be equal to the last bit.
                Assert.True(System.Numerics.Vector2.Distance(end, start) < 0.05f, $"level {level.mIndex + 1}: {feeder.mName} ends at {end}, {fed.mName} starts at {start}");
            }
        }
    }

    /// <summary>Rails stand unturned at scale 1 in the catalogue, so a template's points move by the rail's position only.</summary>
    private static (System.Numerics.Vector2 First, System.Numerics.Vector2 Last) Ends(RailInfo rail,
        Dictionary<string, Game.Assets.LevelEditing.RailTemplateSheet> templates)
    {
        System.Numerics.Vector3 at = AlgorithmUtility.getVector3Value(rail.mPosition);
        // Guards the sum below: with a turn or a scale, adding the position alone would give wrong
        // ends.
        Assert.Equal("0_0_0_1", rail.mRotation);
        Assert.Equal("1_1_1", rail.mScale);
        System.Numerics.Vector2[] points = Game.Assets.LevelEditing.RailTemplates.PointsOf(templates[rail.mRailSrcName!]);
        var origin = new System.Numerics.Vector2(at.X, at.Y);
        // A rail at (2, -1) whose last template point is (3, 0.5) ends at (5, -0.5). The depth is
        // left out, so rails are compared in the plane only.
        return (origin + points[0], origin + points[^1]);
    }
}
