using FruitRails.Engine.Physics;
using FruitRails.Game.Config;

namespace FruitRails.Game.Play;

/// <summary>Which layers of the play field meet: the contacts the fruits, bullets, judgers and decorations rely on.</summary>
public static class PlayLayers
{
    private static readonly int[] RailFruits = [ConstDef.LAYER_FRUIT, ConstDef.LAYER_FRUIT_V, ConstDef.LAYER_FRUIT_H];
    private static readonly int[] FallenFruits = [ConstDef.LAYER_PHYSICS2D, ConstDef.LAYER_PHYSICS2D_V, ConstDef.LAYER_PHYSICS2D_H];
    // cups, gates, gate ends, bowls, shelters and side blocks hold piles of fallen fruits
    private static readonly int[] Holders =
    [
        ConstDef.LAYER_MASK, ConstDef.LAYER_DECORATION, ConstDef.LAYER_BLOCK, ConstDef.LAYER_SHELTERE_WOOD,
        ConstDef.LAYER_BLOCK_V, ConstDef.LAYER_BLOCK_H,
    ];
    // what a bullet meets besides fruits: shelters, bricks, cups, gates and blocks
    private static readonly int[] BulletStops =
    [
        ConstDef.LAYER_MASK, ConstDef.LAYER_DECORATION, ConstDef.LAYER_SHELTERE_WOOD, ConstDef.LAYER_BLOCK_V,
        ConstDef.LAYER_BLOCK_H, ConstDef.LAYER_SHELTERE_MASK,
    ];

    /// <summary>Sets the whole matrix: every pair the play field does not name stays apart.</summary>
    public static void Configure(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        for (int a = 0; a < 32; a++)
        {
            for (int b = a; b < 32; b++)
            {
                physics.SetLayerCollision(a, b, false);
            }
        }
        foreach (int bulletTarget in RailFruits.Concat(FallenFruits).Concat(BulletStops))
        {
            physics.SetLayerCollision(ConstDef.LAYER_WAPEN, bulletTarget, true);
        }
        foreach (int fallen in FallenFruits)
        {
            foreach (int other in FallenFruits.Concat(RailFruits).Concat(Holders))
            {
                physics.SetLayerCollision(fallen, other, true);
            }
        }
        foreach (int fruit in RailFruits.Concat(FallenFruits).Append(ConstDef.LAYER_BLOCK))
        {
            physics.SetLayerCollision(ConstDef.LAYER_OVERLAY_REFERENCE, fruit, true);
        }
        // rail fruits touch masks and bricks (the fruit remembers the decoration) but not each other
        foreach (int fruit in RailFruits)
        {
            physics.SetLayerCollision(fruit, ConstDef.LAYER_MASK, true);
            physics.SetLayerCollision(fruit, ConstDef.LAYER_SHELTERE_MASK, true);
        }
    }
}
