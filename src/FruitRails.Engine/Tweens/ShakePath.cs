using System.Numerics;

namespace FruitRails.Engine.Tweens;

/// <summary>
/// The waypoints of a rotation shake: from rest, swinging to alternate sides (amplitude jittered by the
/// randomness, fading when asked) and back to rest. Drawn from a seeded generator (not the process-random
/// hash) so runs, in any process, repeat exactly.
/// </summary>
internal static class ShakePath
{
    /// <summary>How many waypoints a shake of this length and vibrato has.</summary>
    public static int PointCount(float duration, int vibrato) => Math.Max(2, (int)(Math.Max(0, vibrato) * duration)) + 1;

    public static Vector3[] Build(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, ulong seed) =>
        Fill(new Vector3[PointCount(duration, vibrato)], strength, randomness, fadeOut, seed);

    /// <summary>Writes the waypoints into <paramref name="points"/>, whose length is <see cref="PointCount"/>.</summary>
    public static Vector3[] Fill(Vector3[] points, Vector3 strength, float randomness, bool fadeOut, ulong seed)
    {
        int swings = points.Length - 1;
        float jitter = Math.Clamp(randomness, 0f, 180f) / 180f;
        ulong state = seed * 0x9E3779B97F4A7C15UL;
        float side = Next(ref state) < 0.5f ? -1f : 1f;
        points[0] = Vector3.Zero;
        points[swings] = Vector3.Zero;
        for (int i = 1; i < swings; i++)
        {
            float fade = fadeOut ? 1f - ((float)i / swings) : 1f;
            points[i] = new Vector3(
                strength.X * Amplitude(ref state, jitter),
                strength.Y * Amplitude(ref state, jitter),
                strength.Z * Amplitude(ref state, jitter)) * (side * fade);
            side = -side;
        }
        return points;
    }

    /// <summary>The shake's rotation at progress <paramref name="k"/> of the whole shake.</summary>
    public static Quaternion Rotation(Vector3[] points, float k)
    {
        float at = Math.Clamp(k, 0f, 1f) * (points.Length - 1);
        int i = Math.Min((int)at, points.Length - 2);
        Vector3 offset = Vector3.Lerp(points[i], points[i + 1], at - i) * (MathF.PI / 180f);
        return Quaternion.CreateFromYawPitchRoll(offset.Y, offset.X, offset.Z);
    }

    private static float Amplitude(ref ulong state, float jitter) => 1f - (jitter * Next(ref state));

    /// <summary>SplitMix64: a value in [0, 1).</summary>
    private static float Next(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15UL;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) * (1f / (1 << 24));
    }
}
