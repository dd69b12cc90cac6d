/*
 * Compares three built levels field by field with values written out by hand, as examples of a
 * simple loop, a fixed sequence of stones and a chain of two rails. Positions, rotations and
 * scales are not written out: the constructor reads them from the named objects of the
 * level-editing scene, and the helpers look them up by name. Each test passes what is particular
 * to its level, while the helpers also check the values that are the same in all three. A change
 * to the builder's defaults therefore shows up in the helpers, a change to a level's sheet in its
 * test.
 */
using FruitRails.Game.Config;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Catalogue.Tests;

/// <summary>Levels 1, 3 and 41 field by field, their geometry read from the level-editing scene's objects.</summary>
public sealed class WorkedExampleTests : IClassFixture<CatalogueFixture>
{
    private readonly CatalogueFixture _catalogue;
    /// <summary>
    /// Keyed by the scene object's name. The values stay in the text form of the level file, so
    /// they are compared exactly, without any rounding.
    /// </summary>
    private readonly Dictionary<string, (string Position, string Rotation, string Scale)> _geometry;

    public WorkedExampleTests(CatalogueFixture catalogue)
    {
        _catalogue = catalogue;
        // Every reference or decoration name used in the tests below must be listed here, or its
        // lookup throws KeyNotFoundException. A name listed twice makes ToDictionary throw.
        string[] names =
        [
            "_IMG_CS_1_1_ref_", "_1_CS_1_1_c_ref_", "overlay_judger_1_1", "_IMG_CS_3_3_ref_", "_3_CS_1_1_uc_ref_", "cup_3_1",
            "_Sprite_Mask_3_1_", "_IMG_CS_41_1_ref_", "_411_CS_3_2_uc_ref_", "_IMG_CS_41_2_ref_", "_412_CS_3_3_uc_ref_", "gate_41_1",
            "gate_41_2", "gate_end_41_1", "square_mask_41_1", "square_mask_41_2", "side_block_41_1", "side_block_41_2",
            "overlay_judger_41_1",
        ];
        // ToDictionary reads all the objects at once, inside the callback, so nothing is left to
        // be looked up after InScene has returned.
        _geometry = CatalogueBuild.InScene(catalogue.Sheets, op =>
            names.ToDictionary(n => n, n => (op.getGbPosition(n), op.getGbRotation(n), op.getGbScale(n))));
    }

    [Fact]
    public void Level_1_is_one_loop_with_its_judger()
    {
        LevelInfoDes level = _catalogue.Level(1);

        // In order: index, goal score, goal for continuous hits, bullets and time. The index
        // counts from 0, so level 1 has index 0.
        AssertLevel(level, 0, 100, -1, 20, 0);
        AssertGun(level.mGunInfo!, "0.43_-0.57", EGunMotionType.EGunRotate_360, "", 1f);
        RailInfo rail = Assert.Single(level.mRailInfoList!);
        // The second name is the scene object that gives the rail its place, the third the
        // template that gives it its curve. They are separate, and level 3 combines two quite
        // different ones.
        AssertRail(rail, 0, "_CS_1_1_obj_", "_1_CS_1_1_c_ref_", ConstDef.LAYER_FRUIT, "_CS_1_1_c_ref_", "", 30, MoveDirection.Forward,
            12, 4, 0.5f, ERailProduceType.EProduce, ERailEndType.EDestroy, "", "");
        AssertImage(rail.mRailImageInfo!, "_IMG_CS_1_", "_IMG_CS_1_1_ref_");
        Assert.Equal("overlay_judger_1_1", rail.mPlaceHolderName);
        MaskDecorationInfo judger = Assert.Single(level.mMaskDecorationList!);
        AssertDecoration(judger, "overlay_judger_1_1", "prefab", 11, "overlay_judger_1");
    }

    [Fact]
    public void Level_3_is_a_wave_of_stones_into_a_cup_behind_a_bush()
    {
        LevelInfoDes level = _catalogue.Level(3);

        AssertLevel(level, 2, 200, -1, 10, 0);
        AssertGun(level.mGunInfo!, "0.43_-0.57", EGunMotionType.EGunRotate_360, "", 1f);
        RailInfo rail = Assert.Single(level.mRailInfoList!);
        // Builds "t6" followed by 33 entries from s2 in steps of 3. The last is 2 + 3 × 32 = 98,
        // still below the fragment length of 100 passed further down.
        string stones = "t6" + string.Concat(Enumerable.Range(0, 33).Select(i => "s" + (2 + (3 * i))));
        // Compares the generated text with the full one, so a slip in the formula is caught here
        // and not mistaken for a fault in the level.
        Assert.Equal("t6s2s5s8s11s14s17s20s23s26s29s32s35s38s41s44s47s50s53s56s59s62s65s68s71s74s77s80s83s86s89s92s95s98", stones);
        AssertRail(rail, 0, "_CS_3_1_obj_", "_3_CS_1_1_uc_ref_", ConstDef.LAYER_FRUIT, "_CS_1_8_uc_ref_", stones, 100,
            MoveDirection.Forward, 12, 3, 0.5f, ERailProduceType.EProduce, ERailEndType.EDestroy, "", "");
        AssertImage(rail.mRailImageInfo!, "_IMG_CS_1_", "_IMG_CS_3_3_ref_");
        Assert.Equal("", rail.mPlaceHolderName);
        // Collection checks number and order as well as content, so an extra decoration or two
        // swapped ones fail.
        Assert.Collection(level.mMaskDecorationList!,
            d => AssertDecoration(d, "cup_3_1", "prefab", 6, "cup"),
            d => AssertDecoration(d, "_Sprite_Mask_3_1_", "prefab", 6, "sp_mask_1"));
    }

    [Fact]
    public void Level_41_hands_its_fruits_down_to_a_rail_that_spills_past_a_gate()
    {
        LevelInfoDes level = _catalogue.Level(41);

        AssertLevel(level, 40, 800, -1, 20, 0);
        // On a spline path the motion text names the template the gun follows; the rotating guns
        // of levels 1 and 3 leave it empty.
        AssertGun(level.mGunInfo!, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_2_uc_ref_", 2f);
        Assert.Collection(level.mRailInfoList!,
            upper =>
            {
                // This rail produces the fruits and hands them on: its end type is ESwitchToOther,
                // and the connected name must equal the lower rail's own name.
                AssertRail(upper, 0, "_CS_41_1_obj_", "_411_CS_3_2_uc_ref_", ConstDef.LAYER_FRUIT, "_CS_3_2_uc_ref_", "", 20,
                    MoveDirection.Forward, 5, 2, 0.8f, ERailProduceType.EProduce, ERailEndType.ESwitchToOther, "_CS_41_2_obj_", "");
                AssertImage(upper.mRailImageInfo!, "bgrail_3", "_IMG_CS_41_1_ref_");
                Assert.Equal("overlay_judger_41_1", upper.mPlaceHolderName);
            },
            lower =>
            {
                // The lower rail produces nothing, since its fruits come from the upper one, and
                // ends in a derailment. Its fail flag names gate_41_2, the one decoration below
                // that carries EFlagFail, so the two names have to change together.
                AssertRail(lower, 1, "_CS_41_2_obj_", "_412_CS_3_3_uc_ref_", ConstDef.LAYER_FRUIT_H, "_CS_3_3_uc_ref_", "", 20,
                    MoveDirection.Forward, 4, 2, 0.8f, ERailProduceType.ENotProduce, ERailEndType.EDerail, "", "gate_41_2");
                AssertImage(lower.mRailImageInfo!, "bgrail_3", "_IMG_CS_41_2_ref_");
                Assert.Equal("", lower.mPlaceHolderName);
            });
        Assert.Collection(level.mMaskDecorationList!,
            d => AssertDecoration(d, "gate_41_1", "prefab", 9, "gate"),
            d => AssertDecoration(d, "gate_41_2", "prefab", 9, "gate", EFlagType.EFlagFail),
            d => AssertDecoration(d, "gate_end_41_1", "prefab", 14, "gate_end"),
            d => AssertDecoration(d, "square_mask_41_1", "sprite_mask", 22, "square_mask"),
            d => AssertDecoration(d, "square_mask_41_2", "sprite_mask", 22, "square_mask"),
            d => AssertDecoration(d, "side_block_41_1", "sprite_mask", 21, "side_block"),
            d => AssertDecoration(d, "side_block_41_2", "sprite_mask", 21, "side_block"),
            d => AssertDecoration(d, "overlay_judger_41_1", "prefab", 11, "overlay_judger_1"));
    }

    /// <summary>
    /// Besides the arguments this checks the state of a fresh level: unlocked, not passed and
    /// without a score. The rail image count is 1 in all three levels, even in level 41 with its
    /// two rails.
    /// </summary>
    private static void AssertLevel(LevelInfoDes level, int index, int score, int hits, int bullets, int time)
    {
        Assert.Equal(index, level.mIndex);
        Assert.True(level.mUnLockState);
        Assert.False(level.mPassState);
        Assert.Equal(0, level.mScore);
        Assert.Equal(score, level.mGoalScore);
        Assert.Equal(hits, level.mGoalContinuousCount);
        Assert.Equal(bullets, level.mTotalBulletCount);
        Assert.Equal(time, level.mTimeLeft);
        Assert.Equal(1, level.mRailImageCount);
    }

    /// <summary>
    /// Rotation and scale must be null, not empty texts, and the rotation and loop settings are
    /// expected at the same values for every gun, also for one that follows a path.
    /// </summary>
    private static void AssertGun(GunInfo gun, string position, EGunMotionType type, string motion, float speed)
    {
        Assert.Equal(position, gun.mPositionInfo);
        Assert.Equal(type, gun.mMotionType);
        Assert.Equal(motion, gun.mMotionInfo);
        Assert.Equal(speed, gun.mMoveSpeed);
        Assert.Null(gun.mRotationInfo);
        Assert.Null(gun.mScaleInfo);
        Assert.False(gun.mIsRotate);
        Assert.Equal(1f, gun.mRotateDuration);
        Assert.Equal(LoopKind.Yoyo, gun.mLoopType);
    }

    /// <summary>
    /// The expected geometry is looked up under the reference object, not under the rail's own
    /// name, which is not among the names read from the scene.
    /// </summary>
    private void AssertRail(RailInfo rail, int index, string name, string reference, int layer, string source, string weapon,
        int fragment, MoveDirection direction, int online, int ctrl, float speed, ERailProduceType produce, ERailEndType end,
        string connect, string failFlag)
    {
        (string position, string rotation, string scale) = _geometry[reference];
        // Comparing tuples checks all the fields in one assertion, so a failure prints both sides
        // in full instead of stopping at the first difference.
        Assert.Equal((index, "path", layer, name, position, rotation, scale, ""),
            (rail.mIndex, rail.mTag, rail.mLayerId, rail.mName, rail.mPosition, rail.mRotation, rail.mScale, rail.mPivot));
        Assert.Equal((produce, end, online, source, direction, weapon, fragment, ctrl, speed),
            (rail.mProduceType, rail.mEndType, rail.mOnlineFruitCount, rail.mRailSrcName, rail.mMoveDirection, rail.mWapenDescription,
                rail.mFragmentLength, rail.mCtrlCount, rail.mRailSpeed));
        Assert.Empty(rail.mTransformList!);
        // The parent's name comes from the template, not from the rail. Template names begin with
        // an underscore themselves, so the result has two in a row: "rail__CS_1_1_c_ref_".
        Assert.Equal("rail_" + source, rail.mParentName);
        // This is a separate value from the rail's own scale, which was compared with the scene
        // above; it is the same for each rail here.
        Assert.Equal("0.9_0.9_1", rail.mObjScale);
        Assert.True(rail.mCanSpeedUp);
        Assert.True(rail.mCanSlowDown);
        Assert.Equal(connect, rail.mToBeConnectedRailName);
        Assert.Equal(failFlag, rail.mFailFlagName);
        Assert.Equal("", rail.mOverflowObjName);
    }

    /// <summary>
    /// Index, tag, layer and name keep their defaults whatever the rail: the image of level 41's
    /// lower rail has index 0 although the rail has index 1.
    /// </summary>
    private void AssertImage(RailImageInfo image, string sprite, string reference)
    {
        (string position, string rotation, string scale) = _geometry[reference];
        Assert.Equal((sprite, 0, "", 0, "", position, rotation, scale, ""),
            (image.mImageName, image.mIndex, image.mTag, image.mLayerId, image.mName, image.mPosition, image.mRotation, image.mScale, image.mPivot));
    }

    /// <summary>
    /// A decoration is its own reference, so one name serves both as the expected name and as the
    /// key to its geometry. The index stays 0 for each of them, which leaves the order in the list
    /// to Assert.Collection.
    /// </summary>
    private void AssertDecoration(MaskDecorationInfo d, string name, string tag, int layer, string image, EFlagType flag = EFlagType.ENull)
    {
        (string position, string rotation, string scale) = _geometry[name];
        Assert.Equal((name, tag, layer, image, position, rotation, scale, "", "", flag, 0),
            (d.mName, d.mTag, d.mLayerId, d.mImgName, d.mPosition, d.mRotation, d.mScale, d.mPivot, d.mRainName, d.mFlagType, d.mIndex));
        // The list has to be present and empty; a null would fail as well.
        Assert.Empty(d.mTransformList!);
    }
}
