using PerlaStories.Platform;

namespace PerlaStories.Desktop.Rendering;

/// <summary>The meshes the renderer makes once: the engine's <see cref="MeshKind"/> shapes and a few of its own.</summary>
internal enum UnitMesh
{
    /// <summary>Cube of 1×1×1.</summary>
    Box,

    /// <summary>Sphere of diameter 1, 8 rings by 12 slices.</summary>
    Sphere,

    /// <summary>Cylinder of diameter 1 and height 1 along y.</summary>
    Cylinder,

    /// <summary>Capsule of diameter 1 and height 2 along y.</summary>
    Capsule,

    /// <summary>Flat 1×1 square facing up.</summary>
    Plane,

    /// <summary>Flat disc of diameter 1 facing up.</summary>
    Disc,

    /// <summary>Finer sphere with a face texture mapped on its +z side.</summary>
    FaceSphere,

    /// <summary>Sphere seen from inside: drawn a little larger behind a face, it reads as an outline.</summary>
    OutlineSphere,

    /// <summary>Flat ring of outer diameter 1 facing up (the puppet's marker).</summary>
    Ring,

    /// <summary>Truncated cone of height 1, bottom diameter 1, top diameter 0.55 (a dress).</summary>
    Frustum,

    /// <summary>The +z half of <see cref="FaceSphere"/>: all a camera without perspective sees of a face turned to it.</summary>
    FaceHemisphere,

    /// <summary>The −z half of <see cref="OutlineSphere"/>: all of it such a camera sees behind a face turned to it.</summary>
    OutlineHemisphere,
}

/// <summary>Mapping of the engine's mesh kinds to the renderer's unit meshes.</summary>
internal static class UnitMeshes
{
    /// <summary>Number of unit meshes.</summary>
    public const int Count = (int)UnitMesh.OutlineHemisphere + 1;

    /// <summary>The unit mesh that draws <paramref name="kind"/>.</summary>
    public static UnitMesh For(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => UnitMesh.Sphere,
        MeshKind.Cylinder => UnitMesh.Cylinder,
        MeshKind.Capsule => UnitMesh.Capsule,
        MeshKind.Plane => UnitMesh.Plane,
        MeshKind.Disc => UnitMesh.Disc,
        _ => UnitMesh.Box,
    };
}
