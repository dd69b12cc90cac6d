/*
 * Fills one late level by switching on its number, mostly by linking numbered rails. A feeder
 * starts a chain and names the next rail, a relay takes fruits and names the next, and a receiver
 * closes the chain; chains lays out one or two such runs from their lengths. Masks, gates, gate
 * ends and side blocks are then added by index, with the counted helpers looping from 1. Rails
 * refer to each other by number and to gates by name, so renumbering one piece means changing the
 * pieces that point at it.
 */
namespace FruitRails.Game.Config;

// Levels 41-60: chains of rails that hand their fruits on and derail them past gates, framed by masks and blocks.
public sealed partial class ConfigOperator
{
    /// <summary>
    /// The level's number must lie in 41 to 60. It is kept in n because several cases share a body
    /// and read it again to tell their levels apart.
    /// </summary>
    private void buildLateLevel(LevelInfoDes level)
    {
        int n = number(level);
        switch (n)
        {
            case 41:
                level.setStateAndGoal(true, 800, -1, 20, 0);
                splineGun(level, -10.8f, -4.21f, 2, 2f);
                // The last argument is the rail that takes over: rail 1 hands on to rail 2, which
                // is therefore a receiver.
                RailInfo upper = feeder(level, 1, 0.8f, 2);
                // RailInfo is a class, so writing to the returned object changes the very rail the
                // helper made. The same holds for the assignment chained to the receiver call
                // below.
                upper.mLayerId = ConstDef.LAYER_FRUIT;
                // The judger call of this level gets no rail, so the overlay name is written to
                // rail 1 by hand. It carries the level and judger number, 41 and 1.
                upper.mPlaceHolderName = "overlay_judger_41_1";
                // The rail names gate 2 as a string, and that gate is added further down with
                // EFlagFail. The two must keep agreeing on the number 2.
                receiver(level, 2, 0.8f, "gate_41_2").mLayerId = H;
                gate(level, 1);
                gate(level, 2, EFlagType.EFlagFail);
                gateEnd(level, 1);
                squareMasks(level, 2);
                sideBlocks(level, 2, ConstDef.LAYER_BLOCK_H, ConstDef.TAG_SPRITE_MASK);
                judger(level, 1);
                break;
            case 42:
                level.setStateAndGoal(true, 800, -1, 20, 0);
                splineGun(level, -10.8f, -4.21f, 3, 1f);
                RailInfo first = feeder(level, 1, 0.5f, 2, H);
                receiver(level, 2, 0.5f, layer: H);
                receiver(level, 3, 0.5f, layer: H);
                // The second chain runs against the numbering: rail 4 feeds rail 3, so rail 3 is
                // the receiver. The pairs are 1 to 2 and 4 to 3, and the judgers go to the two
                // feeders.
                RailInfo fourth = feeder(level, 4, 0.5f, 3, H);
                gate(level, 1);
                gate(level, 2, EFlagType.EFlagFail);
                gate(level, 3, EFlagType.EFlagFail, ConstDef.LAYER_BLOCK);
                gate(level, 4, layer: ConstDef.LAYER_BLOCK);
                gateEnd(level, 1);
                gateEnd(level, 2);
                squareMasks(level, 4);
                sideBlocks(level, 4, ConstDef.LAYER_BLOCK_H, ConstDef.TAG_SPRITE_MASK);
                judger(level, 1, first);
                judger(level, 2, fourth);
                break;
            case 43:
                level.setStateAndGoal(true, 800, -1, 20, 0);
                splineGun(level, -10.8f, -4.21f, 3, 1f);
                // Linked as in level 42, 1 to 2 and 4 to 3, but with no judgers, so the results of
                // both feeder calls are dropped.
                feeder(level, 1, 0.8f, 2, V);
                receiver(level, 2, 0.8f, layer: H);
                receiver(level, 3, 0.8f, layer: H);
                feeder(level, 4, 0.8f, 3, V);
                gate(level, 1);
                gate(level, 2, EFlagType.EFlagFail);
                gate(level, 3, EFlagType.EFlagFail);
                gate(level, 4);
                gateEnd(level, 1);
                gateEnd(level, 2);
                squareMasks(level, 4);
                sideBlocks(level, 4, ConstDef.LAYER_BLOCK_H, ConstDef.TAG_SPRITE_MASK);
                for (int k = 1; k <= 4; k++)
                {
                    brick(level, k);
                }
                break;
            case 44:
                level.setStateAndGoal(true, 800, -1, 20, 0);
                splineGun(level, -10.8f, -4.21f, 1, 2.5f);
                feeder(level, 1, 0.5f, 2, V);
                receiver(level, 2, 0.5f, layer: V);
                // Rails 3, 4 and 5 form one chain with a relay in the middle, while 1 and 2 form a
                // chain without one. The loop below runs to 6, one more than the number of rails.
                feeder(level, 3, 0.5f, 4, H);
                relay(level, 4, 0.5f, 5, H);
                receiver(level, 5, 0.5f, layer: H);
                for (int k = 1; k <= 6; k++)
                {
                    squareMask(level, k);
                    gate(level, k);
                    brick(level, k);
                }
                gateEnd(level, 1);
                gateEnd(level, 2);
                sideBlock(level, 1, ConstDef.LAYER_BLOCK_V);
                sideBlock(level, 2, ConstDef.LAYER_BLOCK_V);
                sideBlock(level, 3, ConstDef.LAYER_BLOCK_H);
                sideBlock(level, 4, ConstDef.LAYER_BLOCK_H);
                break;
            case 45:
            case 46:
            case 47:
                // Three levels share this layout and differ in this count, the gun's last value,
                // the rail speed and the bricks. The discard arm stands for 47, the one number
                // left by the case labels.
                level.setStateAndGoal(true, 800, -1, n switch { 45 => 30, 46 => 20, _ => 50 }, 0);
                splineGun(level, -10.8f, -4.21f, 1, n switch { 45 => 3f, 46 => 2f, _ => 4f });
                float speed = n == 45 ? 0.6f : 1f;
                // Stepping by 2 makes three separate pairs: k = 1, 3 and 5 link 1 to 2, 3 to 4 and
                // 5 to 6.
                for (int k = 1; k <= 6; k += 2)
                {
                    feeder(level, k, speed, k + 1, V);
                    // For level 45 and k = 1 this gives gate_45_2, the gate with the receiver's
                    // own number. The gates are added in the next loop, so the link is a name and
                    // not an object.
                    receiver(level, k + 1, speed, ValueText.Format("gate_{0}_{1}", n, k + 1), H);
                }
                for (int k = 1; k <= 6; k++)
                {
                    squareMask(level, k);
                    gate(level, k);
                    // Odd blocks belong to the feeders' numbers and even ones to the receivers',
                    // so the layer alternates with the rail's role.
                    sideBlock(level, k, k % 2 == 1 ? ConstDef.LAYER_BLOCK_V : ConstDef.LAYER_BLOCK_H);
                }
                for (int k = 1; k <= 3; k++)
                {
                    // Level 47 does without the bricks but still gets its three gate ends.
                    if (n != 47)
                    {
                        brick(level, k);
                    }
                    gateEnd(level, k);
                }
                break;
            case 48:
                level.setStateAndGoal(true, 800, -1, 40, 0);
                splineGun(level, -10.8f, -4.21f, 1, 3f);
                for (int k = 1; k <= 3; k++)
                {
                    // No rail hands on here: each one derails at its own end and names its own
                    // flag, gate_empty_48_2 for k = 2.
                    rail(level, k, 0.5f, end: ERailEndType.EDerail, failFlag: ValueText.Format("gate_empty_48_{0}", k), layer: V);
                }
                for (int k = 1; k <= 3; k++)
                {
                    // The level number is written out and the {1} slot stands for k, so that the
                    // names match the flags given to the rails above. Change both patterns
                    // together.
                    decoration(level, "gate_empty_48_{1}", k, ConstDef.TAG_TEMPLATE, ConstDef.LAYER_DECORATION, "gate_empty");
                }
                sideBlocks(level, 6, ConstDef.LAYER_BLOCK_V);
                gateEnds(level, 3);
                break;
            case 49:
                level.setStateAndGoal(true, 800, -1, 40, 0);
                splineGun(level, -10.8f, -4.21f, 1, 3f);
                // Six layers for two chains of three: 1 to 2 to 3, and 4 to 5 to 6. The number of
                // layers has to cover the sum of the lengths.
                chains(level, 1.1f, [V, V, V, V, V, V], 3, 3);
                masksAndGates(level, 8);
                sideBlocks(level, 12, ConstDef.LAYER_BLOCK_V);
                gateEnds(level, 2);
                break;
            case 50:
                level.setStateAndGoal(true, 800, -1, 40, 0);
                splineGun(level, -10.8f, -4.21f, 1, 4f);
                buildLevelFifty(level);
                break;
            case 51:
            case 52:
                level.setStateAndGoal(true, n == 51 ? 1500 : 800, -1, 20, 0);
                splineGun(level, -10.8f, -4.21f, 1, 4f);
                chains(level, 1f, [V, V, V, V, V, V, V, V], 4, 4);
                masksGatesAndBlocks(level, 12, ConstDef.LAYER_BLOCK_V);
                gateEnd(level, 1);
                // The entry for level 52 is built by hand because its scale is looked up under
                // another level's name. Changing the size of gate_end_51_2 therefore changes both
                // levels. The list is created on first use if it is still null.
                if (n == 52)
                {
                    // the second gate end keeps its place but takes the size of level 51's
                    const string own = "gate_end_52_2";
                    (level.mMaskDecorationList ??= []).Add(new MaskDecorationInfo(own, ConstDef.TAG_TEMPLATE, ConstDef.LAYER_BLOCK,
                        "gate_end", getGbPosition(own), getGbRotation(own), getGbScale("gate_end_51_2"), "", "", EFlagType.ENull));
                }
                else
                {
                    gateEnd(level, 2);
                }
                break;
            case 53:
                level.setStateAndGoal(true, -1, 15, 30, 0);
                gun(level, 0.24f, -0.61f);
                masksGatesAndBlocks(level, 8, ConstDef.LAYER_BLOCK_H);
                gateEnds(level, 2);
                chains(level, 1f, [V, H, H, V, H, H], 3, 3);
                break;
            case 54:
                level.setStateAndGoal(true, -1, 15, 30, 60);
                gun(level, -5.01f, -0.73f);
                chains(level, 1f, [V, V, V, V, V, V], 3, 3);
                masksAndGates(level, 8);
                for (int k = 1; k <= 4; k++)
                {
                    // Blocks 1 and 3 take the first image, 2 and 4 the second; the shared block
                    // helpers pass no image, hence the separate loop.
                    sideBlock(level, k, ConstDef.LAYER_BLOCK_V, image: k % 2 == 1 ? "side_block_1" : "side_block_2");
                }
                gateEnds(level, 2);
                break;
            case 55:
                level.setStateAndGoal(true, 800, -1, 40, 40);
                gun(level, -0.45f, -1.38f);
                rail(level, 1, 1f, layer: H);
                decoration(level, "bowl_55_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_BLOCK, "bowl");
                decoration(level, "side_block_3_55_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_BLOCK, "side_block_3");
                decoration(level, "side_block_4_55_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_BLOCK, "side_block_4");
                break;
            case 56:
                level.setStateAndGoal(true, 800, -1, 40, 40);
                gun(level, 0.53f, -4.55f, EGunMotionType.EGunRotate_180, "", 2f);
                rail(level, 1, 1f);
                rail(level, 2, 1f);
                decoration(level, "bowl_1_56_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_BLOCK, "bowl_1");
                break;
            case 57:
                level.setStateAndGoal(true, 800, -1, 40, 0);
                gun(level, 0.53f, -4.55f, EGunMotionType.EGunRotate_180, "", 2f);
                chains(level, 1f, [V, V, V, H, V, V, V, H], 4, 4);
                for (int k = 1; k <= 12; k++)
                {
                    squareMask(level, k);
                    // Gates 6 and 12 alone are fail gates. masksGatesAndBlocks has no way to pass
                    // a flag, so its loop is spelled out here with the same limit of four side
                    // blocks.
                    gate(level, k, k is 6 or 12 ? EFlagType.EFlagFail : EFlagType.ENull);
                    if (k <= 4)
                    {
                        sideBlock(level, k, ConstDef.LAYER_BLOCK_H);
                    }
                }
                gateEnds(level, 2);
                break;
            case 58:
                level.setStateAndGoal(true, -1, 10, 20, 0);
                gun(level, 0.53f, -4.25f, EGunMotionType.EGunRotate_180, "", 2f);
                // With no second length there is a single chain of three. Its last rail destroys
                // the fruits instead of derailing them, so end has to be given by name.
                chains(level, 2f, [ConstDef.LAYER_FRUIT, ConstDef.LAYER_FRUIT, ConstDef.LAYER_FRUIT], 3, end: ERailEndType.EDestroy);
                masksAndGates(level, 4);
                squareMask(level, 5);
                break;
            case 59:
                level.setStateAndGoal(true, 800, -1, 40, 60);
                splineGun(level, -10.8f, -4.21f, 1, 2f);
                // Chains of two have no relay: 1 feeds 2 and 3 feeds 4.
                chains(level, 2f, [ConstDef.LAYER_FRUIT, ConstDef.LAYER_FRUIT, ConstDef.LAYER_FRUIT, ConstDef.LAYER_FRUIT], 2, 2,
                    ERailEndType.EDestroy);
                masksAndGates(level, 4);
                squareMask(level, 5);
                squareMask(level, 6);
                break;
            case 60:
                level.setStateAndGoal(true, 800, -1, 40, 60);
                // Six equal layers, one for each rail of the two chains of three. This case calls
                // no gun helper.
                chains(level, 2f, [.. Enumerable.Repeat(ConstDef.LAYER_FRUIT, 6)], 3, 3, ERailEndType.EDestroy);
                masksAndGates(level, 10);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(level), n, "Not a late level.");
        }
    }

    /// <summary>
    /// Level 50: rail 2 produces and hands on through 3-7 to rail 8, which produces too but names no rail to hand
    /// to; rail 9 produces and feeds 10-15 on to 16; rail 1 produces on its own; rails 1 and 16 destroy what reaches
    /// their ends. No rail hands on to 1 or 2, so both produce, or they would stay empty all level. Rails 1-7 keep
    /// their running indices, the rest carry index 0.
    /// </summary>
    private void buildLevelFifty(LevelInfoDes level)
    {
        rail(level, 1, 1.5f, layer: V);
        feeder(level, 2, 1.5f, 3, V);
        for (int k = 3; k <= 7; k++)
        {
            // The last pass, k = 7, hands on to rail 8, so the upper bound and the rail built
            // after the loop must change together.
            relay(level, k, 1.5f, k + 1, V);
        }
        // Built with rail and not receiver, since this one has to produce fruits of its own
        // besides being named by rail 7.
        rail(level, 8, 1.5f, layer: V, index: 0);
        feeder(level, 9, 1.5f, 10, V, index: 0);
        for (int k = 10; k <= 15; k++)
        {
            // Here the last pass, k = 15, names rail 16, which the receiver below closes.
            relay(level, k, 1.5f, k + 1, V, index: 0);
        }
        receiver(level, 16, 1.5f, layer: V, end: ERailEndType.EDestroy, index: 0);
        for (int k = 1; k <= 32; k++)
        {
            squareMask(level, k);
            gate(level, k);
            // Both the layer and the tag are given, because sideBlock is used here as a decoration
            // on the mask layer and not as one of the usual blocks.
            sideBlock(level, k, ConstDef.LAYER_MASK, ConstDef.TAG_DECORATION);
        }
    }

    /// <summary>
    /// Rails 1 … n in chains of the given lengths: the first rail of each chain produces, the others receive and
    /// hand on, and the last one's fruits leave by <paramref name="end"/> past its sheet's fail flag.
    /// </summary>
    private void chains(LevelInfoDes level, float speed, int[] layers, int firstLength, int secondLength = 0,
        ERailEndType end = ERailEndType.EDerail)
    {
        // Declared outside both loops so that numbering runs on from one chain to the next: with
        // lengths 3 and 3 the second chain starts at k = 4.
        int k = 1;
        // A length of 0 skips its pass, which is how one chain is asked for.
        foreach (int length in (int[])[firstLength, secondLength])
        {
            for (int i = 0; i < length; i++, k++)
            {
                // Rails count from 1 and the array from 0. Too few layers would throw here, after
                // earlier rails have been added; extra ones would be ignored.
                int layer = layers[k - 1];
                if (i == 0)
                {
                    // A first rail always names k + 1, so a chain needs at least two rails: with a
                    // length of 1 it would point at a rail outside its own chain.
                    feeder(level, k, speed, k + 1, layer);
                }
                else if (i < length - 1)
                {
                    relay(level, k, speed, k + 1, layer);
                }
                else
                {
                    // Just the closing rail gets the caller's end type; feeders and relays pass
                    // their fruits to the next number instead.
                    receiver(level, k, speed, layer: layer, end: end);
                }
            }
        }
    }

    /// <summary>
    /// Numbers run from 1 to count inclusive, as in the other counted helpers, and a count of 0
    /// adds nothing.
    /// </summary>
    private void squareMasks(LevelInfoDes level, int count)
    {
        for (int k = 1; k <= count; k++)
        {
            squareMask(level, k);
        }
    }

    /// <summary>
    /// All blocks of one call share a layer and a tag. Levels that alternate layers or images call
    /// sideBlock themselves.
    /// </summary>
    private void sideBlocks(LevelInfoDes level, int count, int layer, string tag = ConstDef.TAG_TEMPLATE)
    {
        for (int k = 1; k <= count; k++)
        {
            sideBlock(level, k, layer, tag);
        }
    }

    private void gateEnds(LevelInfoDes level, int count)
    {
        for (int k = 1; k <= count; k++)
        {
            gateEnd(level, k);
        }
    }

    /// <summary>Square mask k and gate k, for k = 1 … count.</summary>
    private void masksAndGates(LevelInfoDes level, int count)
    {
        for (int k = 1; k <= count; k++)
        {
            squareMask(level, k);
            gate(level, k);
        }
    }

    /// <summary>Square mask k, gate k and, for k ≤ 4, side block k on <paramref name="blockLayer"/>.</summary>
    private void masksGatesAndBlocks(LevelInfoDes level, int count, int blockLayer)
    {
        for (int k = 1; k <= count; k++)
        {
            squareMask(level, k);
            gate(level, k);
            // Levels 51 and 52 pass 12 and still get just four side blocks; a smaller count than 4
            // would limit the blocks as well.
            if (k <= 4)
            {
                sideBlock(level, k, blockLayer);
            }
        }
    }
}
