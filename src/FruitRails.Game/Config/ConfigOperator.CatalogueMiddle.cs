/*
 * Fills one middle level by switching on its number: state and goal first, then a turning or
 * path-following gun, then rails and whatever stands around them. Most pieces come from shared
 * helpers that derive names from the level and an index, while pointRail and familyTwoRail
 * assemble a RailInfo by hand. Those two register a name for a template, look up the layout under
 * their own name, set the control values and append to the level's rail list. Some levels reuse
 * names of levels 20 and 21, so layout changes there carry over.
 */
namespace FruitRails.Game.Config;

// Levels 21-40: faster rails, fixed fruits and bombs, moving shelters, guns that sweep or travel along a path.
public sealed partial class ConfigOperator
{
    /// <summary>
    /// The level's number must lie in 21 to 40. Locals of all cases share the switch's scope, so
    /// their names must differ.
    /// </summary>
    private void buildMiddleLevel(LevelInfoDes level)
    {
        switch (number(level))
        {
            case 21:
                level.setStateAndGoal(true, 1000, -1, 80, 0);
                gun(level, 0.22f, -0.48f);
                RailInfo main = rail(level, 1, 2f);
                for (int k = 1; k <= 4; k++)
                {
                    pointRail(level, k);
                }
                for (int k = 1; k <= 4; k++)
                {
                    // Two sets of four shelters use the same indices, so this one passes its own
                    // name pattern, giving dec_21_s_1 for k = 1, to stay apart from the set below.
                    shelter(level, k, "decoration_wood_s", "dec_{0}_s_{1}");
                }
                for (int k = 1; k <= 4; k++)
                {
                    shelter(level, k, "decoration_wood_s_l");
                }
                judger(level, 1, main);
                break;
            case 22:
                level.setStateAndGoal(true, -1, 10, Infinite, 60);
                gun(level, 0.22f, -0.77f);
                judger(level, 1, rail(level, 1, 2f));
                break;
            case 23:
                level.setStateAndGoal(true, -1, 10, Infinite, 60);
                gun(level, 0.22f, -0.48f);
                // Set before the rails are built, so that code run by the rail calls already sees
                // 6.
                level.mRailImageCount = 6;
                RailInfo first = rail(level, 1, 2f);
                RailInfo second = rail(level, 2, 2f);
                for (int k = 1; k <= 4; k++)
                {
                    // These names carry 20 and not 23, so the pieces go by level 20's entries. The
                    // two judgers pass level 20 overlay names for the same reason.
                    decoration(level, ValueText.Format("dec_20_{0}", k), ConstDef.TAG_TEMPLATE, ConstDef.LAYER_SHELTERE_WOOD,
                        "decoration_wood_polygon_2");
                }
                judger(level, 1, first, "overlay_judger_20_1");
                judger(level, 2, second, "overlay_judger_20_2");
                break;
            case 24:
                level.setStateAndGoal(true, 800, -1, 100, 0);
                gun(level, 0.22f, -0.77f);
                twoRailsWithJudgers(level, 0.5f, 0.5f);
                break;
            case 25:
                level.setStateAndGoal(true, 300, -1, 50, 0);
                gun(level, 0.22f, -0.77f);
                twoRailsWithJudgers(level, 0.5f, 0.5f);
                break;
            case 26:
                level.setStateAndGoal(true, -1, 10, Infinite, 60);
                gun(level, 0.22f, -0.77f);
                // Array elements are evaluated from left to right, so all three rails are built in
                // order before the first judger.
                RailInfo[] three = [rail(level, 1, 0.5f), rail(level, 2, 0.5f), rail(level, 3, 0.5f)];
                for (int k = 1; k <= 3; k++)
                {
                    // Judgers count from 1 and the array from 0: judger 3 gets three[2].
                    judger(level, k, three[k - 1]);
                }
                break;
            case 27:
                level.setStateAndGoal(true, -1, 10, Infinite, 60);
                gun(level, 0.22f, -0.77f);
                judger(level, 1, rail(level, 1, 2f));
                break;
            case 28:
                level.setStateAndGoal(true, 1000, -1, 30, 0);
                splineGun(level, 10.88f, -4.77f, 1, 2f);
                rail(level, 1, 2.5f);
                MaskDecorationInfo plank = shelterSprite(level, 1, "wood_straight");
                // Two numbered moves for one plank, each lasting by the same value; the second
                // swaps the last two numbers of the first, so edit them as a pair.
                move(plank, 0, "1_-10_10", 8f);
                move(plank, 1, "1_10_-10", 8f);
                break;
            case 29:
                level.setStateAndGoal(true, 1000, -1, 30, 0);
                splineGun(level, 10.88f, -4.77f, 1, 3f);
                rail(level, 1, 2.5f);
                MaskDecorationInfo left = shelterSprite(level, 1, "decoration_wood_straight");
                move(left, 0, "1_-2_0", 4f);
                move(left, 1, "1_-10_0", 4f);
                MaskDecorationInfo right = shelterSprite(level, 2, "decoration_wood_straight");
                // The right shelter mirrors the left one: the same steps and last value, with the
                // sign of the middle number turned round.
                move(right, 0, "1_2_0", 4f);
                move(right, 1, "1_10_0", 4f);
                break;
            case 30:
                level.setStateAndGoal(true, 1000, -1, 30, 0);
                splineGun(level, 10.88f, -4.77f, 1, 3f);
                rail(level, 1, 2f);
                fixedFruits(level, 4);
                break;
            case 31:
                level.setStateAndGoal(true, -1, 15, Infinite, 60);
                splineGun(level, 10.88f, -4.77f, 1, 4f);
                rail(level, 1, 1.5f);
                break;
            case 32:
                level.setStateAndGoal(true, 200, -1, 30, 0);
                gun(level, 0f, -4.32f, EGunMotionType.EGunRotate_180, "", 2f);
                rail(level, 1, 2f);
                fixedFruits(level, 4);
                break;
            case 33:
                level.setStateAndGoal(true, 600, -1, Infinite, 45);
                gun(level, 0.22f, -4.22f, EGunMotionType.EGunRotate_180, "1_-10.32_10.88", 1f);
                rail(level, 1, 3f);
                // The returned object is the rail itself, so this switches speeding up off for
                // rail 2 and leaves rail 1 as built.
                rail(level, 2, 2f).mCanSpeedUp = false;
                break;
            case 34:
                level.setStateAndGoal(true, 1000, -1, 30, 0);
                splineGun(level, 10.88f, -4.77f, 1, 2f);
                RailInfo thirtyFour = rail(level, 1, 2f);
                for (int k = 1; k <= 5; k++)
                {
                    // The names carry level 21's number, so these five pieces are tied to entries
                    // named for that level.
                    decoration(level, ValueText.Format("mask_21_{0}", k), ConstDef.TAG_TEMPLATE, ConstDef.LAYER_SHELTERE_WOOD,
                        "decoration_wood_s_l");
                }
                judger(level, 1, thirtyFour);
                break;
            case 35:
                level.setStateAndGoal(true, -1, 5, 20, 0);
                splineGun(level, 10.88f, -4.77f, 1, 2f);
                judger(level, 1, rail(level, 1, 1.5f));
                break;
            case 36:
                level.setStateAndGoal(true, -1, 5, 20, 0);
                splineGun(level, 10.88f, -4.77f, 1, 4f);
                railsWithCups(level, 4);
                break;
            case 37:
                level.setStateAndGoal(true, -1, 5, 20, 0);
                splineGun(level, 0.43f, -0.57f, 1, 4f);
                railsWithCups(level, 6);
                break;
            case 38:
                level.setStateAndGoal(true, -1, 15, Infinite, 60);
                splineGun(level, 0.43f, -0.57f, 1, 4f);
                for (int k = 1; k <= 8; k++)
                {
                    rail(level, k, 1.5f);
                }
                break;
            case 39:
                level.setStateAndGoal(true, -1, 8, 20, 0);
                splineGun(level, 0.43f, -0.57f, 1, 4f);
                for (int k = 1; k <= 6; k++)
                {
                    familyTwoRail(level, k);
                }
                break;
            case 40:
                level.setStateAndGoal(true, 800, -1, 20, 0);
                splineGun(level, -8.79f, -4.21f, 4, 2f);
                // Overwrites the gun's rotation, so it must follow splineGun. The exclamation mark
                // only silences the compiler: a null mGunInfo would still throw here.
                level.mGunInfo!.mRotationInfo = ValueText.Format(ConstDef.FORMAT_GUN_ROT, -90);
                for (int k = 1; k <= 6; k++)
                {
                    rail(level, k, 1.5f);
                }
                break;
            default:
                // Thrown before the level has been changed.
                throw new ArgumentOutOfRangeException(nameof(level), number(level), "Not a middle level.");
        }
    }

    /// <summary>A single fruit standing on the point template: a bonus fruit placed once (level 21).</summary>
    private void pointRail(LevelInfoDes level, int k)
    {
        // The template shared by all point rails supplies the path, while each fruit keeps a name
        // of its own for its place.
        const string point = "_CS_point_ref_";
        string name = ValueText.Format("_CS_{0}_{1}_ref_", number(level), k);
        // For level 21 and k = 1 the name is _CS_21_1_ref_. It is tied to the template before the
        // look-ups that use it.
        setRailName(name, point);
        // The index is zero-based, so k = 1 to 4 gives 0 to 3. The local hides the method of the
        // same name, so rail(...) cannot be called below this point.
        var rail = new RailInfo(k - 1, name, getGbPosition(name), getGbRotation(name), getGbScale(name), "", "path",
            ConstDef.LAYER_FRUIT);
        // There is no image and no end type, and the 0 stands where familyTwoRail passes its speed
        // of 1.5, so the fruit stays where it is put.
        rail.setRailControlInfo(point, ERailProduceType.EProduce, ERailEndType.ENull, null, "t4s0", 1, MoveDirection.Backward,
            1, 1, 0f, "rail_");
        rail.mParentName = "empty";
        (level.mRailInfoList ??= []).Add(rail);
    }

    /// <summary>Rail k of level 39: a copy of the family-2 template, long and short supplies alternating.</summary>
    private void familyTwoRail(LevelInfoDes level, int k)
    {
        const string template = "_CS_2_6_uc_ref_";
        bool odd = k % 2 == 1;
        string imageRef = ValueText.Format("_IMG_CS_39_{0}_ref_", k);
        string imageName = odd ? "_IMG_CS_1_11_" : "_IMG_CS_1_12_";
        // Three rails share each image name, so position, rotation and scale are looked up under
        // the per-rail reference: k = 3 uses _IMG_CS_39_3_ref_ but shows _IMG_CS_1_11_.
        setImageName(imageRef, imageName);
        var image = new RailImageInfo(imageName, getGbPosition(imageRef), getGbRotation(imageRef), getGbScale(imageRef), "", "", 0);
        string railRef = ValueText.Format("_39{0}_CS_2_6_uc_ref_", k);
        setRailName(railRef, template);
        // The object's name and its layout reference differ: for k = 3 they are CS_39_3_obj_ and
        // _393_CS_2_6_uc_ref_.
        var rail = new RailInfo(k - 1, ValueText.Format("CS_39_{0}_obj_", k), getGbPosition(railRef), getGbRotation(railRef),
            getGbScale(railRef), "", "path", ConstDef.LAYER_FRUIT);
        // Odd rails get 4 and 4, even ones 2 and 8; the same parity picks the image above, so both
        // choices must stay in step.
        rail.setRailControlInfo(template, ERailProduceType.EProduce, ERailEndType.EDestroy, image, "", 7, MoveDirection.Forward,
            odd ? 4 : 2, odd ? 4 : 8, 1.5f, "rail_");
        (level.mRailInfoList ??= []).Add(rail);
    }

    private void fixedFruits(LevelInfoDes level, int count)
    {
        for (int k = 1; k <= count; k++)
        {
            fixedFruit(level, k);
        }
    }

    /// <summary>
    /// Rail k and cup k belong together by number alone, so one count drives both loops. Every rail
    /// is built before the first cup, at a fixed speed of 1.5.
    /// </summary>
    private void railsWithCups(LevelInfoDes level, int count)
    {
        for (int k = 1; k <= count; k++)
        {
            rail(level, k, 1.5f);
        }
        for (int k = 1; k <= count; k++)
        {
            cup(level, k, ConstDef.LAYER_DECORATION);
        }
    }
}
