/*
 * Checks the geometry MeshBuilder makes for the unit shapes: size and centre, triangle counts, the
 * capsule's normals, and half spheres against their whole ones. The tests read the mesh data
 * directly and draw nothing. The half sphere test compares meshes as sets of triangles, which
 * Triangles and Corner turn into text so that the order of vertices and indices plays no part.
 */
using System.Numerics;
using PerlaStories.Desktop.Rendering;

namespace PerlaStories.Tests.Desktop.Rendering;

public class MeshBuilderTests
{
    [Theory]
    [InlineData((int)UnitMesh.Box, 1f, 1f)]
    [InlineData((int)UnitMesh.Sphere, 1f, 1f)]
    [InlineData((int)UnitMesh.Cylinder, 1f, 1f)]
    [InlineData((int)UnitMesh.Capsule, 1f, 2f)]
    [InlineData((int)UnitMesh.Disc, 1f, 0f)]
    [InlineData((int)UnitMesh.Plane, 1f, 0f)]
    public void UnitMeshes_HaveTheSizesTheSceneDataAssumes(int kind, float width, float height)
    {
        (Vector3 min, Vector3 max) = MeshBuilder.Build((UnitMesh)kind).Bounds();

        Assert.Equal(width, max.X - min.X, 2);
        Assert.Equal(height, max.Y - min.Y, 2);
        Assert.Equal(0f, (max.Y + min.Y) * 0.5f, 3);
    }

    [Theory]
    [InlineData((int)UnitMesh.Sphere, 200)]
    [InlineData((int)UnitMesh.Capsule, 220)]
    [InlineData((int)UnitMesh.FaceSphere, 300)]
    public void RoundMeshes_StayLowPoly(int kind, int maxTriangles)
    {
        MeshData mesh = MeshBuilder.Build((UnitMesh)kind);

        Assert.InRange(mesh.TriangleCount, 60, maxTriangles);
        // Below 65535, a 16-bit index can reach each vertex.
        Assert.True(mesh.VertexCount < ushort.MaxValue);
    }

    [Fact]
    public void CapsuleNormals_AreUnitLengthAndPointOutward()
    {
        MeshData capsule = MeshBuilder.Build(UnitMesh.Capsule);

        for (int i = 0; i < capsule.VertexCount; i++)
        {
            Vector3 p = capsule.Positions[i];
            // The nearest point on the capsule's axis, which runs from y -0.5 to 0.5. For the top
            // pole (0, 1, 0) it is (0, 0.5, 0); a unit normal pointing straight out then gives a
            // dot product of 0.5, and the limit of 0.45 leaves some slack.
            Vector3 axisPoint = new(0f, Math.Clamp(p.Y, -0.5f, 0.5f), 0f);
            Assert.Equal(1f, capsule.Normals[i].Length(), 3);
            Assert.True(Vector3.Dot(capsule.Normals[i], p - axisPoint) > 0.45f);
        }
    }

    [Theory]
    [InlineData((int)UnitMesh.FaceSphere, (int)UnitMesh.FaceHemisphere, 1f)]
    [InlineData((int)UnitMesh.OutlineSphere, (int)UnitMesh.OutlineHemisphere, -1f)]
    public void A_half_sphere_holds_exactly_the_triangles_of_its_sphere_that_a_camera_along_its_axis_can_see(int whole, int half, float side)
    {
        MeshData full = MeshBuilder.Build((UnitMesh)whole);
        MeshData part = MeshBuilder.Build((UnitMesh)half);

        // Seen from far out on +z without perspective: the face's triangles on the +z side face the camera,
        // the outline's (seen from inside) on the -z side; all others face away and are culled.
        HashSet<string> seen = Triangles(full, t => t.Centre.Z * side > 1e-4f);
        HashSet<string> kept = Triangles(part, _ => true);
        Assert.True(seen.SetEquals(kept), $"{seen.Count} seen, {kept.Count} kept, {seen.Intersect(kept).Count()} in both");
        // The saving has to reach the vertices too: a sphere of 160 vertices allows its half fewer
        // than 100.
        Assert.True(part.VertexCount * 1.6f < full.VertexCount);
    }

    // Triangles of a mesh (as their corners, rounded and sorted) whose centre passes a test.
    private static HashSet<string> Triangles(MeshData mesh, Func<(Vector3 Centre, Vector3 Normal), bool> pick)
    {
        var found = new HashSet<string>();
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]];
            Vector3 b = mesh.Positions[mesh.Indices[i + 1]];
            Vector3 c = mesh.Positions[mesh.Indices[i + 2]];
            Vector3 normal = Vector3.Cross(b - a, c - a);
            // The cross product is as long as twice the triangle's area. Triangles with almost
            // none cover nothing and are left out of both sets.
            if (normal.LengthSquared() < 1e-12f || !pick(((a + b + c) / 3f, normal)))
            {
                continue;
            }

            string[] corners = [Corner(a), Corner(b), Corner(c)];
            // Sorting makes a triangle match whichever corner its indices start with; its winding
            // is not compared.
            Array.Sort(corners, StringComparer.Ordinal);
            found.Add(string.Join(";", corners));
        }

        return found;
    }

    /// <summary>
    /// Adding 0 turns a rounded -0 into 0; the two would otherwise print as different texts for the
    /// same corner.
    /// </summary>
    private static string Corner(Vector3 p) => FormattableString.Invariant($"{MathF.Round(p.X, 4) + 0f},{MathF.Round(p.Y, 4) + 0f},{MathF.Round(p.Z, 4) + 0f}");
}
