using System.Numerics;
using System.Runtime.CompilerServices;

namespace PerlaStories.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with the world values
/// derived on demand and cached until something above or at this node moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;

    private bool dirty = true;

    // What works this transform's pose out when it is wanted; null while the pose is up to date.
    private IDeferredPose? deferred;
    private int deferSerial;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    internal Transform(SceneObject sceneObject)
    {
        SceneObject = sceneObject;
    }

    /// <summary>The scene object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>Parent transform, or null for a root object.</summary>
    public Transform? Parent => parent;

    /// <summary>Number of children.</summary>
    public int ChildCount => children.Count;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Settle();
            return localPosition;
        }

        set
        {
            Settle();
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent, a unit quaternion.</summary>
    public Quaternion LocalRotation
    {
        get
        {
            Settle();
            return localRotation;
        }

        set
        {
            Settle();
            localRotation = Rotations.Unit(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get
        {
            Settle();
            return localScale;
        }

        set
        {
            Settle();
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Sets the position, rotation (made a unit quaternion as <see cref="LocalRotation"/> does) and scale
    /// relative to the parent at once: the same as setting the three one by one.
    /// </summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Settle();
        localPosition = position;
        localRotation = Rotations.Unit(rotation);
        localScale = scale;
        MarkDirty();
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        set
        {
            if (parent == null)
            {
                LocalPosition = value;
                return;
            }

            LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation, a unit quaternion.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Accumulated scale of this node and its ancestors (exact for uniform scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    /// <summary>The object's own forward axis (+z) in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's own right axis (+x) in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's own up axis (+y) in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(worldRotation)
                * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    /// <summary>World position, rotation and accumulated scale in one call.</summary>
    public void GetWorld(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        Refresh();
        position = worldPosition;
        rotation = worldRotation;
        scale = lossyScale;
    }

    /// <summary>Child number <paramref name="index"/> in order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Index of this transform among its parent's children, or -1 for a root.</summary>
    public int SiblingIndex => parent == null ? -1 : parent.children.IndexOf(this);

    /// <summary>
    /// Makes this object a child of <paramref name="newParent"/> (null for a root), by default keeping
    /// its world position, rotation and scale.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent)
        {
            return;
        }

        if (newParent != null)
        {
            if (newParent.SceneObject.Scene != SceneObject.Scene)
            {
                throw new InvalidOperationException("A transform can only be parented within its own scene.");
            }

            for (Transform? t = newParent; t != null; t = t.parent)
            {
                if (t == this)
                {
                    throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
                }
            }
        }

        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        SceneObject.Scene.OnParentChanged(SceneObject, newParent == null);

        if (keepWorld)
        {
            if (newParent == null)
            {
                localPosition = position;
                localRotation = rotation;
                localScale = scale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(position);
                localRotation = Rotations.Unit(Quaternion.Inverse(newParent.Rotation) * rotation);
                localScale = SafeDivide(scale, newParent.LossyScale, localScale);
            }
        }

        MarkDirty();
        SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Turns the object about its own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees)
    {
        LocalRotation = LocalRotation * Rotations.FromEuler(eulerDegrees);
    }

    /// <summary>Moves the object along its own axes (rotation only; scale is not applied).</summary>
    public void Translate(Vector3 localDelta)
    {
        Position += Vector3.Transform(localDelta, Rotation);
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="worldPoint"/>, world up as up.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns the object so its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        Vector3 direction = worldPoint - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Rotations.LookRotation(direction, up);
    }

    /// <summary>Turns the object so its forward axis points along <paramref name="direction"/>, world up as up.</summary>
    public void LookAlong(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>A point in this object's space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint)
    {
        Refresh();
        return worldPosition + Vector3.Transform(localPoint * lossyScale, worldRotation);
    }

    /// <summary>A world point in this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Refresh();
        Vector3 unrotated = Vector3.Transform(worldPoint - worldPosition, Quaternion.Inverse(worldRotation));
        return SafeDivide(unrotated, lossyScale, Vector3.Zero);
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>What this transform's pose is deferred to, or null when it is up to date (reading this settles nothing).</summary>
    public IDeferredPose? Deferred => deferred;

    /// <summary>A number that changes every time the pose is deferred: what was learnt of one deferral holds while it lasts.</summary>
    public int DeferSerial => deferSerial;

    /// <summary>
    /// Defers the pose to <paramref name="pose"/> (settling any earlier one first) until it is next read or
    /// written, or <see cref="Settle"/> is called.
    /// </summary>
    public void Defer(IDeferredPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        Settle();
        deferred = pose;
        deferSerial++;

        // Everything below reads its world through this one, and so settles it first.
        MarkDirty();
    }

    /// <summary>Brings a deferred pose up to date now (nothing when it is not deferred).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Settle()
    {
        if (deferred != null)
        {
            SettleDeferred();
        }
    }

    private void SettleDeferred()
    {
        IDeferredPose pose = deferred!;
        deferred = null;
        pose.Settle(this);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        Settle();
        if (dirty)
        {
            RefreshWorld();
        }
    }

    private void RefreshWorld()
    {
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldRotation = Rotations.Unit(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.lossyScale, parent.worldRotation);
        }

        dirty = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkDirty()
    {
        // Everything below a dirty node is already dirty.
        if (!dirty)
        {
            MarkTreeDirty();
        }
    }

    private void MarkTreeDirty()
    {
        dirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private static Vector3 SafeDivide(Vector3 value, Vector3 divisor, Vector3 fallback) => new(
        MathF.Abs(divisor.X) > 1e-12f ? value.X / divisor.X : fallback.X,
        MathF.Abs(divisor.Y) > 1e-12f ? value.Y / divisor.Y : fallback.Y,
        MathF.Abs(divisor.Z) > 1e-12f ? value.Z / divisor.Z : fallback.Z);
}
