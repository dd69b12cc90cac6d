/*
 * Fills one early level by switching on its number. Each case sets the state and goal first, then
 * places a gun where the case names one, then adds rails with their cups, masks and shelters, and
 * last the judgers. A rail call returns the RailInfo that judger takes, so a rail has to be built
 * before the judger tied to it. Nothing is returned: the helpers work on the LevelInfoDes passed
 * in. The small helper at the end also serves levels 24 and 25 in the middle range.
 */
namespace FruitRails.Game.Config;

// Levels 1-20: a turning gun in the middle, one or two rails, cups, masks and wooden shelters.
public sealed partial class ConfigOperator
{
    /// <summary>
    /// The level's number must lie in 1 to 20. The switch body is a single scope in C#, so locals
    /// such as first, eleven and a are visible across the cases and a new case must pick unused
    /// names; loop counters are scoped to their loops and may repeat.
    /// </summary>
    private void buildEarlyLevel(LevelInfoDes level)
    {
        switch (number(level))
        {
            case 1:
                // Exactly one of the second and third arguments is -1 in each case here: 100, -1
                // in this level, but -1, 5 in level 4. Keep that pairing when adding a level.
                level.setStateAndGoal(true, 100, -1, 20, 0);
                // The inner call runs first, so the rail exists before the judger that receives
                // it.
                judger(level, 1, rail(level, 1, 0.5f));
                break;
            case 2:
                level.setStateAndGoal(true, 200, -1, 20, 0);
                twoRailsWithJudgers(level, 0.5f, 0.5f);
                break;
            case 3:
                level.setStateAndGoal(true, 200, -1, 10, 0);
                rail(level, 1, 0.5f);
                cup(level, 1, ConstDef.LAYER_MASK);
                spriteMask(level, ConstDef.LAYER_MASK);
                break;
            case 4:
                level.setStateAndGoal(true, -1, 5, 15, 0);
                rail(level, 1, 0.5f);
                // The piece gets level 4's own name, while geometryOf points at the level 3 cup,
                // so moving that cup's layout entry affects this level too. The mask below borrows
                // in the same way.
                decoration(level, "cup_4_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_MASK, "cup", geometryOf: "cup_3_1");
                decoration(level, "_Sprite_Mask_4_1_", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_MASK, "sp_mask_1", geometryOf: "_Sprite_Mask_3_1_");
                break;
            case 5:
                level.setStateAndGoal(true, -1, 5, 15, 0);
                RailInfo first = rail(level, 1, 0.5f);
                rail(level, 2, 0.5f);
                // Both rails are built, but just the first is handed to a judger, which is why the
                // second call's result is dropped.
                judger(level, 1, first);
                break;
            case 6:
                level.setStateAndGoal(true, -1, 5, 20, 0);
                gun(level, 0.11f, -0.48f);
                judger(level, 1, rail(level, 1, 0.55f, objName: "_CS_3_1_obj_"));
                judger(level, 2, rail(level, 2, 0.55f, objName: "_CS_3_2_obj_"));
                break;
            case 7:
                level.setStateAndGoal(true, 200, -1, 20, 0);
                gun(level, 0.11f, -0.48f);
                rail(level, 1, 0.75f);
                cup(level, 1, ConstDef.LAYER_DECORATION);
                spriteMask(level, ConstDef.LAYER_DECORATION);
                break;
            case 8:
                // In this method Infinite in the fourth argument goes with 60 in the fifth, while
                // a finite count goes with 0.
                level.setStateAndGoal(true, 200, -1, Infinite, 60);
                gun(level, 0.11f, -0.48f);
                judger(level, 1, rail(level, 1, 0.6f));
                break;
            case 9:
                level.setStateAndGoal(true, -1, 5, Infinite, 60);
                gun(level, 0.11f, -0.48f);
                twoRailsWithJudgers(level, 0.4f, 0.75f);
                break;
            case 10:
                level.setStateAndGoal(true, -1, 5, 30, 0);
                gun(level, 0.11f, -0.48f);
                judger(level, 1, rail(level, 1, 0.45f, objName: "_CS_19_1_obj_"));
                judger(level, 2, rail(level, 2, 0.75f));
                break;
            case 11:
                level.setStateAndGoal(true, -1, 10, 20, 0);
                RailInfo eleven = rail(level, 1, 0.5f);
                for (int k = 1; k <= 3; k++)
                {
                    shelterSprite(level, k, "short_wood");
                }
                judger(level, 1, eleven);
                break;
            case 12:
                level.setStateAndGoal(true, -1, 5, Infinite, 60);
                gun(level, 0.22f, -0.77f);
                twoRailsWithJudgers(level, 0.5f, 1f);
                break;
            case 13:
                level.setStateAndGoal(true, 2000, -1, Infinite, 60);
                gun(level, 0.11f, -0.48f);
                rail(level, 1, 0.5f);
                // The cup and the mask sit on different layers here, unlike level 3 (both
                // LAYER_MASK) and level 7 (both LAYER_DECORATION).
                cup(level, 1, ConstDef.LAYER_MASK);
                spriteMask(level, ConstDef.LAYER_DECORATION);
                break;
            case 14:
                level.setStateAndGoal(true, 2500, -1, 50, 0);
                gun(level, 0.11f, -0.48f);
                judger(level, 1, rail(level, 1, 2f));
                break;
            case 15:
                level.setStateAndGoal(true, -1, 10, 50, 0);
                gun(level, 0.11f, -0.48f);
                RailInfo fifteen = rail(level, 1, 2f);
                for (int k = 1; k <= 4; k++)
                {
                    shelter(level, k, "decoration_wood_straight");
                }
                judger(level, 1, fifteen);
                break;
            case 16:
                level.setStateAndGoal(true, -1, 10, Infinite, 60);
                twoRailsWithJudgers(level, 2f, 2f);
                break;
            case 17:
                level.setStateAndGoal(true, -1, 10, 20, 0);
                gun(level, 0.11f, -0.48f);
                twoRailsWithJudgers(level, 2f, 2f);
                break;
            case 18:
                level.setStateAndGoal(true, -1, 10, 20, 0);
                gun(level, 0.22f, -0.48f);
                // The objName values carry level 8's number with 3 and 4, so they cannot be
                // derived from this level and rail number.
                RailInfo a = rail(level, 1, 2f, objName: "_CS_8_3_obj_");
                RailInfo b = rail(level, 2, 2f, objName: "_CS_8_4_obj_");
                shelter(level, 1, "decoration_wood_polygon_1");
                shelter(level, 2, "decoration_wood_polygon_1");
                judger(level, 1, a);
                judger(level, 2, b);
                break;
            case 19:
                level.setStateAndGoal(true, -1, 5, Infinite, 60);
                gun(level, 0.22f, -0.77f);
                RailInfo nineteen = rail(level, 1, 2f);
                for (int k = 1; k <= 6; k++)
                {
                    shelter(level, k, "decoration_wood_straight");
                }
                judger(level, 1, nineteen);
                break;
            case 20:
                level.setStateAndGoal(true, 800, -1, 20, 0);
                gun(level, 0.22f, -0.48f);
                RailInfo upper = rail(level, 1, 2f);
                RailInfo lower = rail(level, 2, 2f);
                for (int k = 1; k <= 4; k++)
                {
                    shelter(level, k, "decoration_wood_polygon_2");
                }
                judger(level, 1, upper);
                judger(level, 2, lower);
                break;
            default:
                // Reached before any helper has touched the level, so a wrong number leaves it
                // unchanged.
                throw new ArgumentOutOfRangeException(nameof(level), number(level), "Not an early level.");
        }
    }

    /// <summary>Rails 1 and 2 at their speeds, then a judger for each, in rail order.</summary>
    private void twoRailsWithJudgers(LevelInfoDes level, float first, float second)
    {
        // Level 9 passes 0.4 and 0.75: rail 1 gets 0.4 and judger 1, rail 2 gets 0.75 and judger
        // 2. Both rails come before both judgers, whereas level 6 alternates them.
        RailInfo a = rail(level, 1, first);
        RailInfo b = rail(level, 2, second);
        judger(level, 1, a);
        judger(level, 2, b);
    }
}
