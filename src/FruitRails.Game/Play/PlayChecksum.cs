using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;

namespace FruitRails.Game.Play;

/// <summary>
/// A 64-bit digest (FNV-1a) of what decides a run's outcome: score, chain, bullets left, clock, the gun's angle and
/// every fruit in play (its rail, category and place). Two runs that agree on it have played alike so far.
/// </summary>
public static class PlayChecksum
{
    /// <summary>Frames of a run between two checksums.</summary>
    public const int Interval = 60;

    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(MainController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ulong h = Offset;
        Add(ref h, BitConverter.SingleToInt32Bits(controller.mGotScore));
        Add(ref h, controller.mContinueHits);
        Add(ref h, controller.mBulletLeft);
        Add(ref h, controller.mTimeLeft);
        Add(ref h, controller.mGunObj is { IsDestroyed: false } gun ? BitConverter.SingleToInt32Bits(gun.Transform.Angle) : 0);
        // creation order, the same in every run of the same inputs
        IReadOnlyList<Component> all = controller.Runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is ObstacleFruit { IsDestroyed: false } fruit && fruit.GameObject.ActiveInHierarchy)
            {
                Vector3 at = fruit.Transform.Position;
                Add(ref h, fruit.mRailIndex);
                Add(ref h, fruit.mCategoryId);
                Add(ref h, BitConverter.SingleToInt32Bits(at.X));
                Add(ref h, BitConverter.SingleToInt32Bits(at.Y));
            }
        }
        return h;
    }

    private static void Add(ref ulong h, int value)
    {
        for (int b = 0; b < 4; b++)
        {
            h = (h ^ (byte)(value >> (8 * b))) * Prime;
        }
    }
}
