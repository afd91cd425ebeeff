/*
 * Builds every unit mesh on the CPU, copies it into raylib-owned buffers and uploads it, then
 * hands the results out by UnitMesh value. The constructor and Dispose both reach the graphics
 * context, so the window must be open for each.
 */
using System.Numerics;
using Raylib_cs;

namespace PerlaStories.Desktop.Rendering;

/// <summary>The unit meshes on the GPU, made once when the window opens and released when it closes.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// Indexed by the enum's numeric value, so UnitMesh must run from 0 to UnitMeshes.Count − 1
    /// without gaps.
    /// </summary>
    private readonly Mesh[] meshes = new Mesh[UnitMeshes.Count];

    public GpuMeshes()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i] = Upload(MeshBuilder.Build((UnitMesh)i));
        }
    }

    /// <summary>Vertices of all meshes, for the overlay.</summary>
    public int VertexCount
    {
        get
        {
            int total = 0;
            foreach (Mesh mesh in meshes)
            {
                total += mesh.VertexCount;
            }

            return total;
        }
    }

    /// <summary>
    /// Returns a reference into the array, not a copy of the struct, so a caller's write changes
    /// the stored mesh.
    /// </summary>
    public ref Mesh this[UnitMesh mesh] => ref meshes[(int)mesh];

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            Raylib.UnloadMesh(meshes[i]);
        }
    }

    private static Mesh Upload(MeshData data)
    {
        // raylib frees these buffers itself on unload, so they come from its allocator.
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort))),
        };
        // Flattens the vectors into packed floats: vertex 2 fills position slots 6 to 8 and
        // texture slots 4 and 5.
        for (int v = 0; v < data.VertexCount; v++)
        {
            Vector3 p = data.Positions[v];
            Vector3 n = data.Normals[v];
            Vector2 uv = data.TexCoords[v];
            mesh.Vertices[(v * 3) + 0] = p.X;
            mesh.Vertices[(v * 3) + 1] = p.Y;
            mesh.Vertices[(v * 3) + 2] = p.Z;
            mesh.Normals[(v * 3) + 0] = n.X;
            mesh.Normals[(v * 3) + 1] = n.Y;
            mesh.Normals[(v * 3) + 2] = n.Z;
            mesh.TexCoords[(v * 2) + 0] = uv.X;
            mesh.TexCoords[(v * 2) + 1] = uv.Y;
        }

        // raylib draws TriangleCount × 3 indices, so that count must agree with the length copied
        // here.
        for (int i = 0; i < data.Indices.Length; i++)
        {
            mesh.Indices[i] = data.Indices[i];
        }

        // The upload writes the GPU ids into the struct, hence the ref and the return only
        // afterwards; false asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
