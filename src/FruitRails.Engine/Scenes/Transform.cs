/*
 * Stores each node's local position, rotation and scale and derives the world values through the
 * chain of parents. Setters write the local fields and call MarkDirty, which flags the node and
 * its subtree; LocalToWorld then rebuilds its cached matrix on the next read. World setters such
 * as Position and Rotation convert into the parent's space and go through the local ones.
 * SetParent keeps both ends of the parent-child link in step, then hands scene and activity
 * changes to GameObject.OnParentChanged.
 */
using System.Numerics;

namespace FruitRails.Engine.Scenes;

/// <summary>Position, rotation and scale of a <see cref="GameObject"/>, local to its parent, with world views.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Any write to a local field or to Parent must be followed by MarkDirty, or this node and its
    /// descendants go on returning the old matrix.
    /// </summary>
    private bool _dirty = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Rotation about z in degrees (local), the one angle a 2D game turns by.</summary>
    public float LocalAngle
    {
        get => AngleOf(_localRotation);
        set => LocalRotation = FromAngle(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // The right-hand factor of a quaternion product turns first, so the local turn comes
        // before the parent's. The setter takes the parent's turn off again: parent 30 degrees and
        // world 50 store 20.
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Angle
    {
        get => AngleOf(Rotation);
        set => Rotation = FromAngle(value);
    }

    /// <summary>World scale, ignoring skew (product of the scales up the tree).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The object's x axis in world space (the way a barrel points).</summary>
    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, LocalToWorld));

    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, LocalToWorld));

    /// <summary>Column-vector convention of System.Numerics: p_world = Transform(p_local, LocalToWorld).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                // Vector3.Transform treats a point as a row, so the factors apply left to right:
                // scale, turn, move, then the parent's matrix. Reading the parent's property
                // refreshes stale ancestors first.
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A scale of 0 on an axis leaves no inverse; the identity is then used and
    /// InverseTransformPoint returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        // Starts at the new parent itself, so a node cannot be put under itself either. It throws
        // before anything is changed; the recursive walks over the tree rely on there being no
        // cycle.
        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }
        // World values and activity depend on the old parent, so they must be read before the
        // links change.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        Transform? oldParent = Parent;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.Runtime.ActivationChanged();
        if (worldPositionStays)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // Dividing per axis is the inverse of LossyScale: a world scale of 6 under a parent
            // scale of 3 stores 2.
            _localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            MarkDirty();
            Rotation = worldRot;
            Position = worldPos;
        }
        else
        {
            // The local values stay but the parent differs, so the cached world matrices of the
            // subtree no longer hold.
            MarkDirty();
        }
        GameObject.OnParentChanged(oldParent, wasActive);
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            // Follows only the first child of that name: if two are called "a" and just the second
            // has a child "b", then "a/b" gives null.
            current = current?._children.FirstOrDefault(c => c.GameObject.Name == part);
            if (current is null)
            {
                return null;
            }
        }
        return current;
    }

    /// <summary>Finds the first descendant (depth first, this included) with the name.</summary>
    public Transform? FindDeep(string name)
    {
        if (GameObject.Name == name)
        {
            return this;
        }
        foreach (Transform child in _children)
        {
            Transform? found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._children.Add(this);
        }
    }

    /// <summary>
    /// Takes out this side of the link only; the child's Parent stays set.
    /// </summary>
    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    public static float AngleOf(Quaternion q)
    {
        // z rotation of a quaternion that (in 2D) turns only about z
        float angle = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        // The doubled half angle lies between -360 and 360. A turn of -90 has Z -0.707 and W
        // 0.707, which gives -90 here and 270 in the end; the negated quaternion, the same turn,
        // gives 270 directly.
        angle %= 360f;
        return angle < 0 ? angle + 360f : angle;
    }

    public static Quaternion FromAngle(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    /// <summary>Euler angles in degrees, turned about z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * (MathF.PI / 180f), degrees.X * (MathF.PI / 180f), degrees.Z * (MathF.PI / 180f));

    /// <summary>The Euler angles of <see cref="FromEuler"/> (each in [0, 360)) that give <paramref name="q"/>.</summary>
    public static Vector3 EulerOf(Quaternion q)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);
        // Rounding can push the entry just past 1, where Asin gives NaN. Asin also limits x to -90
        // to 90, so (100, 0, 0) comes back as (80, 180, 180), the same turn.
        float sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y;
        float z;
        // With the sine near 1 or -1 the cosine of x is almost 0, and both Atan2 calls below would
        // work on little but rounding noise.
        if (MathF.Abs(sinX) < 0.9999999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // looking straight along y: only the sum of the y and z turns shows
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        const float toDegrees = 180f / MathF.PI;
        return new Vector3(Wrap360(x * toDegrees), Wrap360(y * toDegrees), Wrap360(z * toDegrees));
    }

    private static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    /// <summary>
    /// A parent axis scaled to 0 has no quotient; 0 keeps infinity and NaN out of the local scale.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    private void MarkDirty()
    {
        _dirty = true;
        foreach (Transform child in _children)
        {
            child.MarkDirty();
        }
    }
}
