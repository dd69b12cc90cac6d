/*
 * Builds a scene from the level sheets in four stages that depend on each other. Spline templates
 * come first, and their names go into a dictionary that later reserves those names and resolves
 * each rail's template. Reference objects follow under one holder, then control points, computed
 * by carrying template points through the placed references. Last, the sheets go onto a
 * LevelDesign component for lookup by level and rail number. A failure throws partway through and
 * leaves the objects created so far in the runtime.
 */
using System.Globalization;
using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Game.Config;

namespace FruitRails.Game.Assets.LevelEditing;

/// <summary>
/// The level-editing scene the catalogue runs in: every spline template and gun path, every reference object the
/// level sheets place (by name), the control points of every authored rail (_CS_{L}_{R}_{i}_), and the sheets'
/// rail values on <see cref="LevelDesign.ObjectName"/>.
/// </summary>
public static class LevelEditScene
{
    public const string Name = "LevelEditScene";

    public const string TemplateHolder = "level_templates";
    public const string ReferenceHolder = "level_references";

    /// <summary>
    /// Only stores a builder under the scene name; templates and sheets are checked when that
    /// builder runs. The lambda holds the caller's list itself, so changes made to it before then
    /// show up in the scene.
    /// </summary>
    public static void Register(Runtime runtime, IReadOnlyList<LevelSheet> sheets)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sheets);
        runtime.Scenes.Register(Name, r => Build(r, sheets));
    }

    /// <exception cref="InvalidDataException">A sheet repeats a reference object, names a missing template, or a template is malformed.</exception>
    public static void Build(Runtime runtime, IReadOnlyList<LevelSheet> sheets)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sheets);
        GameObject templates = runtime.CreateObject(TemplateHolder);
        var splines = new Dictionary<string, RailTemplateSheet>(StringComparer.Ordinal);
        foreach (RailTemplateSheet template in RailTemplates.All)
        {
            GameObject go = runtime.CreateObject(template.Name, templates.Transform);
            Spline spline = go.AddComponent<Spline>();
            spline.ControlPoints.AddRange(RailTemplates.PointsOf(template));
            spline.Closed = template.Closed;
            splines[template.Name] = template;
        }

        GameObject references = runtime.CreateObject(ReferenceHolder);
        var owner = new Dictionary<string, int>(StringComparer.Ordinal);
        // Ascending level order decides who owns a repeated name: if levels 2 and 5 both place
        // "a", the error is raised for level 5 and points to level 2.
        foreach (LevelSheet sheet in sheets.OrderBy(s => s.Level))
        {
            foreach ((string name, PlacementSheet placement) in sheet.Objects)
            {
                // When the name belongs only to a template, the lookup leaves other at 0, so the
                // message tests the templates before it prints a level number.
                if (owner.TryGetValue(name, out int other) || splines.ContainsKey(name))
                {
                    throw new InvalidDataException(Invariant("Level {0} places '{1}', which {2} already names.", sheet.Level, name,
                        splines.ContainsKey(name) ? "a spline template" : "level " + other.ToString(CultureInfo.InvariantCulture)));
                }
                owner[name] = sheet.Level;
                Place(runtime.CreateObject(name, references.Transform), placement);
            }
        }
        // control points need every placement first: a rail may stand on another level's reference
        foreach (LevelSheet sheet in sheets.OrderBy(s => s.Level))
        {
            foreach (RailSheet rail in sheet.Rails)
            {
                AddControlPoints(runtime, references, sheet.Level, rail, splines);
            }
        }

        GameObject design = runtime.CreateObject(LevelDesign.ObjectName);
        // SetLevels keys the sheets by level number, so two sheets with the same number end the
        // build here with an ArgumentException.
        design.AddComponent<LevelDesign>().SetLevels(sheets);
    }

    /// <summary>The transform a placement describes.</summary>
    public static void Place(GameObject go, PlacementSheet placement)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(placement);
        go.Transform.Position = Vector(placement.Position, 0f, go.Name, "position");
        go.Transform.Rotation = Transform.FromAngle(placement.Angle);
        // A two-number scale gets z = 1, where a position gets z = 0, so [2, 3] becomes (2, 3, 1)
        // and depth is not flattened.
        go.Transform.LocalScale = placement.Scale is null ? Vector3.One : Vector(placement.Scale, 1f, go.Name, "scale");
    }

    private static void AddControlPoints(Runtime runtime, GameObject references, int level, RailSheet rail,
        Dictionary<string, RailTemplateSheet> splines)
    {
        if (!splines.TryGetValue(rail.Template, out RailTemplateSheet? template))
        {
            throw new InvalidDataException(Invariant("Level {0}, rail {1} copies the spline template '{2}', which no family defines.",
                level, rail.Number, rail.Template));
        }
        // The search covers just the reference holder, so a spline template's name does not count
        // as a placement.
        if (references.Transform.FindDeep(rail.RailRef) is not { } placed)
        {
            return; // the catalogue reports the missing reference by name
        }
        // Takes template space to world space. With a reference at (5, 3), scale 2 and angle 90,
        // point (1, 0) scales to (2, 0), turns to (0, 2) and lands at (5, 5).
        Matrix4x4 world = placed.LocalToWorld;
        Vector2[] points = RailTemplates.PointsOf(template);
        for (int i = 0; i < points.Length; i++)
        {
            // The index starts at 0 and follows the template's point order, while level and rail
            // numbers start at 1.
            string name = ValueText.Format(ConstDef.FORMAT_IMG_PATH_NAME_WITH_SUFFIX, level, rail.Number, i);
            GameObject point = runtime.CreateObject(name, references.Transform);
            point.Transform.Position = Vector3.Transform(new Vector3(points[i], 0f), world);
        }
    }

    private static Vector3 Vector(List<float> values, float missingZ, string name, string what) => values.Count switch
    {
        2 => new Vector3(values[0], values[1], missingZ),
        3 => new Vector3(values[0], values[1], values[2]),
        _ => throw new InvalidDataException(Invariant("The {0} of '{1}' has {2} numbers, not 2 or 3.", what, name, values.Count)),
    };

    private static string Invariant(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
