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
        Assert.True(mesh.VertexCount < ushort.MaxValue);
    }

    [Fact]
    public void CapsuleNormals_AreUnitLengthAndPointOutward()
    {
        MeshData capsule = MeshBuilder.Build(UnitMesh.Capsule);

        for (int i = 0; i < capsule.VertexCount; i++)
        {
            Vector3 p = capsule.Positions[i];
            Vector3 axisPoint = new(0f, Math.Clamp(p.Y, -0.5f, 0.5f), 0f);
            Assert.Equal(1f, capsule.Normals[i].Length(), 3);
            Assert.True(Vector3.Dot(capsule.Normals[i], p - axisPoint) > 0.45f);
        }
    }
}
