using System.Numerics;

namespace FruitRails.Game.Assets.Templates;

/// <summary>
/// Spline templates for the sample levels, under the names of the level-editing scheme. The level catalogue
/// brings the authored ones; a sample is only added where no part of the scene gave a template of that name.
/// </summary>
public static class SampleRailTemplates
{
    /// <summary>A closed oval around the field's middle.</summary>
    public const string Loop = "_CS_1_1_c_ref_";
    /// <summary>An open wave across the field, left to right.</summary>
    public const string Wave = "_CS_1_8_uc_ref_";
    /// <summary>The upper rail of a chain: right to left, ending where <see cref="ChainLower"/> starts.</summary>
    public const string ChainUpper = "_CS_3_2_uc_ref_";
    /// <summary>The lower rail of a chain: from its upper rail's end down to a gate on the right.</summary>
    public const string ChainLower = "_CS_3_3_uc_ref_";
    public const string Point = "_CS_point_ref_";
    /// <summary>A gun path along the bottom of the field.</summary>
    public const string GunPath = "_CS_GUN_3_1_uc_ref_";

    public static IEnumerable<(string Name, Vector2[] Points, bool Closed)> All()
    {
        yield return (Loop, Oval(new Vector2(6.5f, 3.2f), 16), true);
        yield return (Wave, WavePoints(-10.6f, 10.6f, 2.2f, 1.6f, 13), false);
        yield return (ChainUpper, Halves([new(10.4f, 3.6f), new(6f, 3.9f), new(1f, 3.2f), new(-4f, 3.8f), new(-8.5f, 3.1f), new(-10.2f, 1.6f)]), false);
        yield return (ChainLower, Halves([new(-10.2f, 1.6f), new(-9.6f, 0.1f), new(-6f, -0.6f), new(-1f, 0.3f), new(4f, -0.5f), new(8.2f, 0.2f)]), false);
        yield return (Point, [Vector2.Zero], false);
        yield return (GunPath, [new(10.88f, -4.77f), new(5f, -4.6f), new(0f, -4.8f), new(-5f, -4.6f), new(-10.6f, -4.7f)], false);
    }

    /// <summary>Adds every sample whose name no part of the scene provided.</summary>
    public static void AddMissing(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach ((string name, Vector2[] points, bool closed) in All())
        {
            if (scene.RailTemplates.Transform.Find(name) is null)
            {
                scene.AddRailTemplate(name, points, closed, drawBed: name != GunPath);
            }
        }
    }

    /// <summary>Adds a point halfway along each segment, so directors pass points often enough to space fruits closely.</summary>
    private static Vector2[] Halves(Vector2[] points) =>
        [.. points.SelectMany((p, i) => i == points.Length - 1 ? [p] : new[] { p, Vector2.Lerp(p, points[i + 1], 0.5f) })];

    private static Vector2[] Oval(Vector2 radii, int count) =>
        [.. Enumerable.Range(0, count).Select(i =>
        {
            float a = MathF.PI * 2f * i / count;
            return new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        })];

    private static Vector2[] WavePoints(float fromX, float toX, float y, float amplitude, int count) =>
        [.. Enumerable.Range(0, count).Select(i =>
        {
            float t = i / (float)(count - 1);
            return new Vector2(fromX + ((toX - fromX) * t), y + (MathF.Sin(t * MathF.PI * 3f) * amplitude));
        })];
}
