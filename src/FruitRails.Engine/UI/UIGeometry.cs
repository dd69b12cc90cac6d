using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.UI;

/// <summary>Hit tests of local rectangles against world points, in the xy plane.</summary>
internal static class UIGeometry
{
    public static bool Contains(Transform transform, Vector2 localMin, Vector2 localMax, Vector2 world) =>
        TryToLocal(transform, world, out Vector2 local)
        && local.X >= localMin.X && local.X <= localMax.X && local.Y >= localMin.Y && local.Y <= localMax.Y;

    /// <summary>
    /// A world point in the transform's local xy plane. Uses only the 2D part of the matrix, so a z scale of 0 does
    /// not matter; a collapsed xy (a panel scaled to 0 while it grows in) covers nothing.
    /// </summary>
    public static bool TryToLocal(Transform transform, Vector2 world, out Vector2 local)
    {
        Matrix4x4 m = transform.LocalToWorld;
        float det = (m.M11 * m.M22) - (m.M21 * m.M12);
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        float dx = world.X - m.M41;
        float dy = world.Y - m.M42;
        local = new Vector2(((dx * m.M22) - (dy * m.M21)) / det, ((dy * m.M11) - (dx * m.M12)) / det);
        return true;
    }
}
