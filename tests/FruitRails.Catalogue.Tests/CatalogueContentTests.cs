/*
 * Sixty rows of expected values drive one theory, so xUnit runs a separate case for each level and
 * a failure names the level's row. Each case asks the shared fixture for a level by its number and
 * compares that level's fields with the row, first the goals and limits, then the gun, then the
 * rails and decorations. The first failed assertion ends its case, so later fields of that level
 * stay unreported until the earlier ones agree. Two values that differ in a single level, the
 * gun's rotation and the rail image count, are written as conditions in the test rather than as
 * columns.
 */
using System.Globalization;
using FruitRails.Game.Config;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Catalogue.Tests;

/// <summary>Every level's goals, gun, rail speeds and layers and number of decorations, as the catalogue's tables give them.</summary>
public sealed class CatalogueContentTests : IClassFixture<CatalogueFixture>
{
    /// <summary>
    /// Short alias that keeps the rows readable and ties them to the game's own constant, so they
    /// follow it if its value changes. In each row that uses it the time is 45 or 60, and each row
    /// with time 0 has a finite bullet count, so no row leaves both bullets and time open.
    /// </summary>
    private const int Infinite = ConstDef.BULLET_INIFINITE;

    /// <summary>
    /// Held by reference and shared by the cases of this class, so a test must only read from it: a
    /// change to a level's lists would be seen by whichever case runs next.
    /// </summary>
    private readonly CatalogueFixture _catalogue;

    /// <summary>
    /// xUnit builds a new instance of this class for each case but passes the same fixture to them
    /// all, so the catalogue is not set up again for each of the sixty rows.
    /// </summary>
    public CatalogueContentTests(CatalogueFixture catalogue) => _catalogue = catalogue;

    /// <summary>
    /// Values are bound by position to the parameters of Level_matches_the_catalogue, so a new
    /// column must go in at the same place in every row and in the signature. In each row just one
    /// of score and hits is a goal and the other is -1: level 1 asks for 100 points, level 4 for 5
    /// hits. Speeds and layers hold one item per rail, separated by spaces and in rail order, so
    /// both need the same number of items. A level is checked here only once it has a row.
    /// </summary>
    public static IEnumerable<object[]> Levels =>
    [
        [1, 100, -1, 20, 0, "0.43_-0.57", EGunMotionType.EGunRotate_360, "", 1f, "0.5", "7", 1],
        [2, 200, -1, 20, 0, "0.43_-0.57", EGunMotionType.EGunRotate_360, "", 1f, "0.5 0.5", "7 7", 2],
        [3, 200, -1, 10, 0, "0.43_-0.57", EGunMotionType.EGunRotate_360, "", 1f, "0.5", "7", 2],
        [4, -1, 5, 15, 0, "0.43_-0.57", EGunMotionType.EGunRotate_360, "", 1f, "0.5", "7", 2],
        [5, -1, 5, 15, 0, "0.43_-0.57", EGunMotionType.EGunRotate_360, "", 1f, "0.5 0.5", "7 7", 1],
        [6, -1, 5, 20, 0, "0.11_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "0.55 0.55", "7 7", 2],
        [7, 200, -1, 20, 0, "0.11_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "0.75", "7", 2],
        [8, 200, -1, Infinite, 60, "0.11_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "0.6", "7", 1],
        [9, -1, 5, Infinite, 60, "0.11_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "0.4 0.75", "7 7", 2],
        [10, -1, 5, 30, 0, "0.11_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "0.45 0.75", "7 7", 2],
        [11, -1, 10, 20, 0, "0.43_-0.57", EGunMotionType.EGunRotate_360, "", 1f, "0.5", "7", 4],
        [12, -1, 5, Infinite, 60, "0.22_-0.77", EGunMotionType.EGunRotate_360, "", 1f, "0.5 1", "7 7", 2],
        [13, 2000, -1, Infinite, 60, "0.11_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "0.5", "7", 2],
        [14, 2500, -1, 50, 0, "0.11_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "2", "7", 1],
        [15, -1, 10, 50, 0, "0.11_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "2", "7", 5],
        [16, -1, 10, Infinite, 60, "0.43_-0.57", EGunMotionType.EGunRotate_360, "", 1f, "2 2", "7 7", 2],
        [17, -1, 10, 20, 0, "0.11_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "2 2", "7 7", 2],
        [18, -1, 10, 20, 0, "0.22_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "2 2", "7 7", 4],
        [19, -1, 5, Infinite, 60, "0.22_-0.77", EGunMotionType.EGunRotate_360, "", 1f, "2", "7", 7],
        [20, 800, -1, 20, 0, "0.22_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "2 2", "7 7", 6],
        [21, 1000, -1, 80, 0, "0.22_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "2 0 0 0 0", "7 7 7 7 7", 9],
        [22, -1, 10, Infinite, 60, "0.22_-0.77", EGunMotionType.EGunRotate_360, "", 1f, "2", "7", 1],
        [23, -1, 10, Infinite, 60, "0.22_-0.48", EGunMotionType.EGunRotate_360, "", 1f, "2 2", "7 7", 6],
        [24, 800, -1, 100, 0, "0.22_-0.77", EGunMotionType.EGunRotate_360, "", 1f, "0.5 0.5", "7 7", 2],
        [25, 300, -1, 50, 0, "0.22_-0.77", EGunMotionType.EGunRotate_360, "", 1f, "0.5 0.5", "7 7", 2],
        [26, -1, 10, Infinite, 60, "0.22_-0.77", EGunMotionType.EGunRotate_360, "", 1f, "0.5 0.5 0.5", "7 7 7", 3],
        [27, -1, 10, Infinite, 60, "0.22_-0.77", EGunMotionType.EGunRotate_360, "", 1f, "2", "7", 1],
        [28, 1000, -1, 30, 0, "10.88_-4.77", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 2f, "2.5", "7", 1],
        [29, 1000, -1, 30, 0, "10.88_-4.77", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 3f, "2.5", "7", 2],
        [30, 1000, -1, 30, 0, "10.88_-4.77", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 3f, "2", "7", 4],
        [31, -1, 15, Infinite, 60, "10.88_-4.77", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 4f, "1.5", "7", 0],
        [32, 200, -1, 30, 0, "0_-4.32", EGunMotionType.EGunRotate_180, "", 2f, "2", "7", 4],
        [33, 600, -1, Infinite, 45, "0.22_-4.22", EGunMotionType.EGunRotate_180, "1_-10.32_10.88", 1f, "3 2", "7 7", 0],
        [34, 1000, -1, 30, 0, "10.88_-4.77", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 2f, "2", "7", 6],
        [35, -1, 5, 20, 0, "10.88_-4.77", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 2f, "1.5", "7", 1],
        [36, -1, 5, 20, 0, "10.88_-4.77", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 4f, "1.5 1.5 1.5 1.5", "7 7 7 7", 4],
        [37, -1, 5, 20, 0, "0.43_-0.57", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 4f, "1.5 1.5 1.5 1.5 1.5 1.5", "7 7 7 7 7 7", 6],
        [38, -1, 15, Infinite, 60, "0.43_-0.57", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 4f, "1.5 1.5 1.5 1.5 1.5 1.5 1.5 1.5", "7 7 7 7 7 7 7 7", 0],
        [39, -1, 8, 20, 0, "0.43_-0.57", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 4f, "1.5 1.5 1.5 1.5 1.5 1.5", "7 7 7 7 7 7", 0],
        [40, 800, -1, 20, 0, "-8.79_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_4_uc_ref_", 2f, "1.5 1.5 1.5 1.5 1.5 1.5", "7 7 7 7 7 7", 0],
        [41, 800, -1, 20, 0, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_2_uc_ref_", 2f, "0.8 0.8", "7 17", 8],
        [42, 800, -1, 20, 0, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_3_uc_ref_", 1f, "0.5 0.5 0.5 0.5", "17 17 17 17", 16],
        [43, 800, -1, 20, 0, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_3_uc_ref_", 1f, "0.8 0.8 0.8 0.8", "16 17 17 16", 18],
        [44, 800, -1, 20, 0, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 2.5f, "0.5 0.5 0.5 0.5 0.5", "16 16 17 17 17", 24],
        [45, 800, -1, 30, 0, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 3f, "0.6 0.6 0.6 0.6 0.6 0.6", "16 17 16 17 16 17", 24],
        [46, 800, -1, 20, 0, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 2f, "1 1 1 1 1 1", "16 17 16 17 16 17", 24],
        [47, 800, -1, 50, 0, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 4f, "1 1 1 1 1 1", "16 17 16 17 16 17", 21],
        [48, 800, -1, 40, 0, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 3f, "0.5 0.5 0.5", "16 16 16", 12],
        [49, 800, -1, 40, 0, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 3f, "1.1 1.1 1.1 1.1 1.1 1.1", "16 16 16 16 16 16", 30],
        [50, 800, -1, 40, 0, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 4f, "1.5 1.5 1.5 1.5 1.5 1.5 1.5 1.5 1.5 1.5 1.5 1.5 1.5 1.5 1.5 1.5", "16 16 16 16 16 16 16 16 16 16 16 16 16 16 16 16", 96],
        [51, 1500, -1, 20, 0, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 4f, "1 1 1 1 1 1 1 1", "16 16 16 16 16 16 16 16", 30],
        [52, 800, -1, 20, 0, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 4f, "1 1 1 1 1 1 1 1", "16 16 16 16 16 16 16 16", 30],
        [53, -1, 15, 30, 0, "0.24_-0.61", EGunMotionType.EGunRotate_360, "", 1f, "1 1 1 1 1 1", "16 17 17 16 17 17", 22],
        [54, -1, 15, 30, 60, "-5.01_-0.73", EGunMotionType.EGunRotate_360, "", 1f, "1 1 1 1 1 1", "16 16 16 16 16 16", 22],
        [55, 800, -1, 40, 40, "-0.45_-1.38", EGunMotionType.EGunRotate_360, "", 1f, "1", "17", 3],
        [56, 800, -1, 40, 40, "0.53_-4.55", EGunMotionType.EGunRotate_180, "", 2f, "1 1", "7 7", 1],
        [57, 800, -1, 40, 0, "0.53_-4.55", EGunMotionType.EGunRotate_180, "", 2f, "1 1 1 1 1 1 1 1", "16 16 16 17 16 16 16 17", 30],
        [58, -1, 10, 20, 0, "0.53_-4.25", EGunMotionType.EGunRotate_180, "", 2f, "2 2 2", "7 7 7", 9],
        [59, 800, -1, 40, 60, "-10.8_-4.21", EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 2f, "2 2 2 2", "7 7 7 7", 10],
        [60, 800, -1, 40, 60, "0.43_-0.57", EGunMotionType.EGunRotate_360, "", 1f, "2 2 2 2 2 2", "7 7 7 7 7 7", 20],
    ];

    /// <summary>
    /// MemberData finds the rows by name through reflection, which needs the member to stay public
    /// and static; nameof makes a rename fail at compile time instead of at discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_matches_the_catalogue(int number, int score, int hits, int bullets, int time, string gunAt, EGunMotionType motion,
        string motionText, float gunSpeed, string speeds, string layers, int decorations)
    {
        // Takes the level's number counted from 1, as in the first column, and not its index.
        LevelInfoDes level = _catalogue.Level(number);

        // The index counts from 0, so level 1 must have index 0 and level 60 index 59. Comparing
        // tuples checks the five values in one assertion, and a mismatch shows them all side by
        // side.
        Assert.Equal((number - 1, score, hits, bullets, time), (level.mIndex, level.mGoalScore, level.mGoalContinuousCount,
            level.mTotalBulletCount, level.mTimeLeft));
        // The gun speed is compared exactly, without a tolerance, so the row must hold the very
        // float the level holds, such as 2.5f for level 44. Position and motion are compared as
        // raw text: "0.430_-0.57" would fail against "0.43_-0.57" although the numbers are equal.
        Assert.Equal((gunAt, motion, motionText, gunSpeed), (level.mGunInfo!.mPositionInfo, level.mGunInfo.mMotionType,
            level.mGunInfo.mMotionInfo, level.mGunInfo.mMoveSpeed));
        // Level 40 alone has a rotation text. For the others the value must be null, and an empty
        // string would fail.
        Assert.Equal(number == 40 ? "-90" : null, level.mGunInfo.mRotationInfo);
        // Joining the speeds checks the number of rails, their order and their values at once:
        // level 21 must give "2 0 0 0 0", so a missing, extra or swapped rail changes the text.
        // The invariant culture keeps the decimal point; under a culture with a decimal comma 0.5
        // would read "0,5" and fail.
        Assert.Equal(speeds, string.Join(' ', level.mRailInfoList!.Select(r => r.mRailSpeed.ToString(CultureInfo.InvariantCulture))));
        // Follows the same rail order as the speeds, so the items pair up: level 41 has its first
        // rail on layer 7 and its second on layer 17, both at speed 0.8.
        Assert.Equal(layers, string.Join(' ', level.mRailInfoList!.Select(r => r.mLayerId.ToString(CultureInfo.InvariantCulture))));
        // Checks the count alone, not which decorations they are. A level with 0 decorations still
        // needs an empty list, since a null one would throw here.
        Assert.Equal(decorations, level.mMaskDecorationList!.Count);
        // Level 23 is the one exception, with six; adding another means extending this condition
        // or turning it into a column.
        Assert.Equal(number == 23 ? 6 : 1, level.mRailImageCount);
    }
}
