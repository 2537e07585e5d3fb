using System.Numerics;

namespace Quellmarch.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are derived
/// from the parent chain and cached until something above changes.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;

    public Transform? Parent => parent;

    public Transform Root => parent is null ? this : parent.Root;

    public int ChildCount => children.Count;

    /// <summary>Bumped whenever this transform's world placement may have changed.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about the z axis in degrees, the one a 2D game turns.</summary>
    public float LocalAngle
    {
        get => ZAngle(localRotation);
        set => LocalRotation = FromZAngle(value);
    }

    /// <summary>True when <see cref="WorldMatrix"/> must be built again before it is read.</summary>
    internal bool WorldMatrixStale => worldDirty;

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                Matrix4x4 local = Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
                worldMatrix = parent is null ? local : local * parent.WorldMatrix;
                worldDirty = false;
            }

            return worldMatrix;
        }
    }

    public Vector3 Position
    {
        // A root's world translation is its local position: no matrix to build for the crowds that move every frame.
        get => parent is null ? localPosition : WorldMatrix.Translation;
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Angle
    {
        get => ZAngle(Rotation);
        set => Rotation = FromZAngle(value);
    }

    /// <summary>Scale in the world, ignoring shear.</summary>
    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));

    public Vector3 Up
    {
        get => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));
        set
        {
            var dir = new Vector2(value.X, value.Y);
            if (dir.LengthSquared() > 0f)
            {
                Angle = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI) - 90f;
            }
        }
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Walked in place rather than split: effects look their parts up as they start, many a second.
        Transform? current = this;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            current = current.FindDirectChild(slash < 0 ? rest : rest[..slash]);
            if (current is null || slash < 0)
            {
                return current;
            }

            rest = rest[(slash + 1)..];
        }
    }

    private Transform? FindDirectChild(ReadOnlySpan<char> name)
    {
        foreach (Transform child in children)
        {
            if (name.SequenceEqual(child.SceneObject.Name) && !child.IsDestroyed)
            {
                return child;
            }
        }

        return null;
    }

    public int GetSiblingIndex() => parent is null ? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }

        parent.RemoveChild(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Moves this node to the end of its parent's children, so it is drawn above its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the object keeps its place in the world.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent || (newParent is not null && newParent.IsChildOf(this)))
        {
            return;
        }

        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;
        parent?.RemoveChild(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            Vector3 parentScale = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }

        MarkDirty();
        SceneObject.ParentChanged();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out Matrix4x4 inverse) ? Vector3.Transform(world, inverse) : world;

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns about z by <paramref name="degrees"/>.</summary>
    public void Rotate(float degrees) => LocalAngle += degrees;

    internal void DetachChild(Transform child) => RemoveChild(child);

    /// <summary>A destroyed copy kept in a pool leaves its old parent for good, alive or not.</summary>
    internal void ForgetParent()
    {
        parent?.RemoveChild(this);
        parent = null;
    }

    /// <summary>
    /// By reference, which is what a transform's equality is: a canvas holding hundreds of damage numbers
    /// loses one every few frames, and a list's own search calls Equals on each child it passes.
    /// </summary>
    private void RemoveChild(Transform child)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (ReferenceEquals(children[i], child))
            {
                children.RemoveAt(i);
                return;
            }
        }
    }

    internal List<Transform> ChildList => children;

    private void MarkDirty()
    {
        if (World is { } world)
        {
            world.TransformChanges++;
        }

        MarkTreeDirty();
    }

    private void MarkTreeDirty()
    {
        Version++;
        worldDirty = true;
        foreach (Transform child in children)
        {
            child.MarkTreeDirty();
        }
    }

    public static float ZAngle(Quaternion q)
    {
        float angle = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
        return angle < 0f ? angle + 360f : angle;
    }

    public static Quaternion FromZAngle(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    /// <summary>Euler angles in degrees, turned about z first, then x, then y (the order designers' tools use).</summary>
    public static Quaternion FromEuler(float x, float y, float z)
    {
        const float toRadians = MathF.PI / 180f;
        Quaternion aboutX = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * toRadians);
        Quaternion aboutY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * toRadians);
        Quaternion aboutZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * toRadians);
        return Quaternion.Normalize(aboutY * aboutX * aboutZ);
    }

    /// <summary>
    /// The world placement as the 2D view sees it: position, the turn about z and the scale. A rotation out of
    /// the view plane (a sprite tipped onto its edge) is laid flat, so the object faces the viewer.
    /// </summary>
    public Matrix3x2 FlatWorldMatrix
    {
        get
        {
            Matrix4x4 world = WorldMatrix;
            if (world.M13 == 0f && world.M23 == 0f)
            {
                return new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
            }

            Vector3 scale = LossyScale;
            return Matrix3x2.CreateScale(scale.X, scale.Y)
                * Matrix3x2.CreateRotation(FlatAngle(Rotation))
                * Matrix3x2.CreateTranslation(world.M41, world.M42);
        }
    }

    /// <summary>The turn about z, in radians, that the 2D view and the physics see.</summary>
    internal float FlatAngleRadians => FlatAngle(Rotation);

    /// <summary>The turn about z, in radians, of whichever of the turned x and y axes lies more in the view plane.</summary>
    private static float FlatAngle(Quaternion rotation)
    {
        Vector3 x = Vector3.Transform(Vector3.UnitX, rotation);
        if ((x.X * x.X) + (x.Y * x.Y) >= 0.5f)
        {
            return MathF.Atan2(x.Y, x.X);
        }

        Vector3 y = Vector3.Transform(Vector3.UnitY, rotation);
        return MathF.Atan2(-y.X, y.Y);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal override void CopyStoredStateTo(Component copy, ReferenceMap map)
    {
        var t = (Transform)copy;
        t.localPosition = localPosition;
        t.localRotation = localRotation;
        t.localScale = localScale;
        t.MarkDirty();
    }
}
