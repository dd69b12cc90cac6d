using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;

namespace FruitRails.Game.Assets.LevelEditing;

/// <summary>
/// The rail bed of a spline: when a rail copied from a template starts, it lays bed pieces along its own curve as
/// its children, so the bed moves, turns and scales with the rail and always matches its path. Templates sit in
/// an inactive holder and never start, so only rails in play carry beds.
/// </summary>
public sealed class RailBed : Component
{
    public const string PieceName = "rail_bed";

    /// <summary>Behind the rail images (70) and in front of the field's background (100).</summary>
    public const float Depth = 75f;

    public const int SortingOrder = -20;

    public Sprite? mPiece;

    /// <summary>The buffer at the end of an open rail; none for closed ones.</summary>
    public Sprite? mBumper;

    /// <summary>Pieces laid so far (0 until the rail starts).</summary>
    public int PieceCount { get; private set; }

    public override void Start()
    {
        if (GameObject.GetComponent<Spline>() is { } spline)
        {
            PieceCount = Lay(spline);
        }
    }

    private int Lay(Spline spline)
    {
        float length = spline.Length;
        if (spline.PointCount < 2 || length <= 0f)
        {
            return 0;
        }
        // whole pieces evenly over the length, so the bed ends where the path does
        int count = Math.Max(2, (int)MathF.Ceiling(length / RailArt.PieceSpacing));
        float step = spline.Closed ? length / count : length / (count - 1);
        Matrix4x4 toLocal = Transform.WorldToLocal;
        for (int i = 0; i < count; i++)
        {
            (Vector2 world, Vector2 worldTangent) = spline.Evaluate(i * step);
            Vector3 local = Vector3.Transform(new Vector3(world, 0f), toLocal);
            Vector3 tangent = Vector3.TransformNormal(new Vector3(worldTangent, 0f), toLocal);
            GameObject go = Runtime.CreateObject(PieceName, Transform);
            go.Transform.LocalPosition = local with { Z = Depth };
            go.Transform.LocalAngle = MathF.Atan2(tangent.Y, tangent.X) * 180f / MathF.PI;
            SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = mPiece;
            renderer.SortingOrder = SortingOrder;
        }
        if (!spline.Closed && mBumper is not null)
        {
            (Vector2 world, Vector2 worldTangent) = spline.Evaluate(length);
            Vector3 tangent = Vector3.TransformNormal(new Vector3(worldTangent, 0f), toLocal);
            GameObject bumper = Runtime.CreateObject(PieceName, Transform);
            bumper.Transform.LocalPosition = Vector3.Transform(new Vector3(world, 0f), toLocal) with { Z = Depth - 1f };
            bumper.Transform.LocalAngle = MathF.Atan2(tangent.Y, tangent.X) * 180f / MathF.PI;
            SpriteRenderer renderer = bumper.AddComponent<SpriteRenderer>();
            renderer.Sprite = mBumper;
            renderer.SortingOrder = SortingOrder + 1;
        }
        return count;
    }
}
