namespace PerlaStories.Platform;

/// <summary>
/// The low-poly unit meshes the renderer makes once. Sizes before the object's scale: a box of 1×1×1,
/// a sphere of diameter 1, a cylinder of diameter 1 and height 1, a capsule of diameter 1 and height 2,
/// a plane and a disc of 1×1 lying on the xz plane, all centred on the object's origin.
/// </summary>
public enum MeshKind
{
    /// <summary>A cube.</summary>
    Box,

    /// <summary>A sphere.</summary>
    Sphere,

    /// <summary>A cylinder along y.</summary>
    Cylinder,

    /// <summary>A capsule along y.</summary>
    Capsule,

    /// <summary>A flat square facing up.</summary>
    Plane,

    /// <summary>A flat round disc facing up.</summary>
    Disc,
}
