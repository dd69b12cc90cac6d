using System.Numerics;

namespace FruitRails.Game.Gun;

/// <summary>The gun's aiming arithmetic: its barrel lies along its own +y axis, positive angles turn counter-clockwise.</summary>
public static class GunAim
{
    /// <summary>Signed angle in degrees from straight up (0, 1) to <paramref name="p"/>; points to the right turn clockwise (negative).</summary>
    public static float SignedAngleFromUp(Vector2 p)
    {
        double length = Math.Sqrt((p.X * (double)p.X) + (p.Y * (double)p.Y));
        if (length < 1e-15)
        {
            return 0f;
        }
        double angle = Math.Acos(Math.Clamp(p.Y / length, -1.0, 1.0)) * (180.0 / Math.PI);
        return (float)(p.X > 0 ? -angle : angle);
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Normalize360(float degrees)
    {
        float a = degrees % 360f;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>An angle in degrees brought into (−180, 180].</summary>
    public static float Normalize180(float degrees)
    {
        float a = Normalize360(degrees);
        return a > 180f ? a - 360f : a;
    }
}
