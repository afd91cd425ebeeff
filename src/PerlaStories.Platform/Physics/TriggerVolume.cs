using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// A trigger volume: a sphere or an oriented box around a point of its object, sized by the
/// object's scale, whose overlaps with other volumes raise trigger enter and exit events on every
/// behaviour of both objects. Switched off (<see cref="Behaviour.Enabled"/> false), on an inactive
/// object or on a destroyed one, it takes part in nothing and its overlaps end without an exit event.
/// </summary>
public sealed class TriggerVolume : Behaviour, IListMember
{
    private float radius = 0.5f;
    private Vector3 size = Vector3.One;

    /// <summary>Sphere or box.</summary>
    public TriggerShape Shape { get; set { field = value; ReachSerial = 0; } } = TriggerShape.Sphere;

    /// <summary>Sphere radius in the object's space; the largest axis of the object's scale sizes it.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = float.IsFinite(value) && value > 0f ? value : 0f;
            ReachSerial = 0;
        }
    }

    /// <summary>Box edge lengths in the object's space; the object's scale sizes each axis.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Max(Vector3.Zero, value);
            ReachSerial = 0;
        }
    }

    /// <summary>Centre of the volume in the object's space.</summary>
    public Vector3 Center { get; set { field = value; ReachSerial = 0; } }

    /// <summary>
    /// A moving body (a walker, a carrier, the puppet): only pairs with at least one body are tested,
    /// so the many resting volumes, such as items lying in the arena, never test one another.
    /// </summary>
    public bool IsBody { get; set; }

    /// <summary>Number of this volume in the order volumes were switched on; 0 while switched off.</summary>
    internal int Serial { get; set; }

    /// <summary>
    /// The deferral of the object's pose (<see cref="Transform.DeferSerial"/>) that the trigger pass last
    /// worked out this volume's reach for, with that reach; 0 when none.
    /// </summary>
    internal int ReachSerial { get; set; }

    internal System.Runtime.Intrinsics.Vector128<float> ReachLow { get; set; }

    internal System.Runtime.Intrinsics.Vector128<float> ReachHigh { get; set; }

    /// <summary>Position in the trigger world's list, or -1 when not listed.</summary>
    internal int ListIndex { get; set; } = -1;

    /// <inheritdoc />
    int IListMember.ListIndex
    {
        get => ListIndex;
        set => ListIndex = value;
    }

    /// <summary>A sphere volume.</summary>
    public static TriggerVolume Sphere(float radius, bool isBody = false, Vector3 center = default) =>
        new() { Shape = TriggerShape.Sphere, Radius = radius, IsBody = isBody, Center = center };

    /// <summary>A box volume.</summary>
    public static TriggerVolume Box(Vector3 size, bool isBody = false, Vector3 center = default) =>
        new() { Shape = TriggerShape.Box, Size = size, IsBody = isBody, Center = center };

    /// <inheritdoc />
    protected override void OnEnable() => SceneObject.Scene.Triggers.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => SceneObject.Scene.Triggers.Remove(this);
}
