/*
 * Turns a requested unit shape into vertex arrays and a triangle list. Build picks a shape method
 * with fixed sizes: spheres and capsules describe rows of angles that Revolve sweeps round the y
 * axis, while the others lay out their own vertices, with Cap filling the flat round faces.
 * Vertices go into the lists before the faces that use them, because Triangle reads their
 * positions to drop empty triangles. Finish comes last for every shape and sets the winding from
 * the normals, so a shape method may list corners in either direction but must supply normals that
 * point outward. Each call fills its own lists, and nothing is kept between calls.
 */
using System.Numerics;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// Builds the low-poly unit meshes, centred on the origin. Every triangle is wound so that, after the
/// z mirror of <see cref="RenderSpace"/>, its outside is counter-clockwise on screen (front facing),
/// except the outline sphere, whose inside faces the viewer.
/// </summary>
internal static class MeshBuilder
{
    /// <summary>Builds <paramref name="mesh"/>.</summary>
    public static MeshData Build(UnitMesh mesh) => mesh switch
    {
        UnitMesh.Box => Box(),
        UnitMesh.Sphere => Sphere(8, 12, insideOut: false),
        UnitMesh.FaceSphere => Sphere(10, 16, insideOut: false),
        UnitMesh.OutlineSphere => Sphere(8, 12, insideOut: true),

        // The halves of those two that a camera looking along the face's axis sees, without perspective
        // (the face turned to the camera): the same triangles, the unseen half of the vertices left out.
        UnitMesh.FaceHemisphere => Sphere(10, 16, insideOut: false, firstSlice: 4, lastSlice: 12),
        UnitMesh.OutlineHemisphere => Sphere(8, 12, insideOut: true, firstSlice: 9, lastSlice: 15),
        UnitMesh.Cylinder => Frustum(0.5f, 0.5f, 12),
        UnitMesh.Frustum => Frustum(0.5f, 0.275f, 14),
        UnitMesh.Capsule => Capsule(8, 12),
        UnitMesh.Plane => Plane(),
        UnitMesh.Disc => Disc(20),
        UnitMesh.Ring => Ring(0.36f, 0.5f, 24),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, null),
    };

    /// <summary>
    /// A UV sphere of diameter 1. Texture u runs once around (u = 0.5 faces +z, growing toward the
    /// viewer's right when seen from the front), v from the top (0) to the bottom (1).
    /// </summary>
    public static MeshData Sphere(int rings, int slices, bool insideOut) => Sphere(rings, slices, insideOut, 0, slices);

    /// <summary>
    /// Part of that sphere: the slices from column <paramref name="firstSlice"/> to <paramref name="lastSlice"/>
    /// (a column past <paramref name="slices"/> goes on round past the seam).
    /// </summary>
    public static MeshData Sphere(int rings, int slices, bool insideOut, int firstSlice, int lastSlice)
    {
        // One more row than rings, since both poles need a row: 8 rings give 9 rows, with Theta
        // running from 0 at the top to pi at the bottom.
        var rows = new (float Theta, float YOffset)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            rows[i] = (MathF.PI * i / rings, 0f);
        }

        return Revolve(rows, slices, insideOut, firstSlice, lastSlice);
    }

    /// <summary>A capsule of diameter 1 and height 2: two half spheres joined by a band of height 1.</summary>
    public static MeshData Capsule(int rings, int slices)
    {
        // The number of rings must be even for this row to fall on the equator; with 8 rings, row
        // 4 has Theta = pi / 2.
        int half = rings / 2;
        // One row more than a sphere, because the equator is stored twice, once for each half.
        var rows = new (float Theta, float YOffset)[rings + 2];
        for (int i = 0; i <= half; i++)
        {
            rows[i] = (MathF.PI * i / rings, 0.5f);
        }

        // Starts at half again, so the equator repeats 1 lower. With 8 rings, rows 4 and 5 share
        // an angle but sit at y = 0.5 and -0.5, and the quads between them form the straight band.
        for (int i = half; i <= rings; i++)
        {
            rows[i + 1] = (MathF.PI * i / rings, -0.5f);
        }

        return Revolve(rows, slices, insideOut: false, 0, slices);
    }

    /// <summary>
    /// Sweeps the rows round the y axis into a grid of vertices, row by row, then joins neighbours
    /// with quads. YOffset shifts a row's positions but not its normals, which is what lets the
    /// capsule reuse the sphere's.
    /// </summary>
    private static MeshData Revolve((float Theta, float YOffset)[] rows, int slices, bool insideOut, int firstSlice, int lastSlice)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        for (int i = 0; i < rows.Length; i++)
        {
            (float theta, float yOffset) = rows[i];
            // The last column is included, so a full turn stores the seam twice, at u = 0 and u =
            // 1; sharing those vertices would squeeze the whole texture backwards into the last
            // slice.
            for (int j = firstSlice; j <= lastSlice; j++)
            {
                float u = (float)j / slices;
                // Longitude 0 is +z. Columns 4 to 12 of 16 span -90 to 90 degrees, the +z half;
                // columns 9 to 15 of 12 span 90 to 270, the -z half, with u passing 1 and ending
                // at 1.25.
                float longitude = (u - 0.5f) * 2f * MathF.PI;
                var n = new Vector3(-MathF.Sin(theta) * MathF.Sin(longitude), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(longitude));
                positions.Add((n * 0.5f) + new Vector3(0f, yOffset, 0f));
                normals.Add(n);
                // v follows the row number, not the distance along the surface: a capsule of 10
                // rows gives its whole middle band only the ninth from 4/9 to 5/9.
                uvs.Add(new Vector2(u, (float)i / (rows.Length - 1)));
            }
        }

        // Vertices per row, closing column included: columns 9 to 15 make 7 vertices but 6 quads.
        // The loops below count from 0 because indices refer to places in the list, not to slice
        // numbers.
        int stride = lastSlice - firstSlice + 1;
        for (int i = 0; i < rows.Length - 1; i++)
        {
            for (int j = 0; j < lastSlice - firstSlice; j++)
            {
                int a = (i * stride) + j;
                int b = a + stride;
                Quad(indices, positions, a, b, b + 1, a + 1);
            }
        }

        return Finish(positions, normals, uvs, indices, insideOut);
    }

    private static MeshData Box()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            // The first tangent must not be parallel to the normal, or the cross product would be
            // zero and the face would collapse.
            Vector3 t1 = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 t2 = Vector3.Cross(n, t1);
            int start = positions.Count;
            // Each face has its own 4 vertices, 24 in all, so that normals stay flat and edges
            // sharp. The tests on k walk the corners round the rim: (-,-), (+,-), (+,+), (-,+).
            for (int k = 0; k < 4; k++)
            {
                float s = (k == 1 || k == 2) ? 0.5f : -0.5f;
                float t = k >= 2 ? 0.5f : -0.5f;
                positions.Add((n * 0.5f) + (t1 * s) + (t2 * t));
                normals.Add(n);
                uvs.Add(new Vector2(s + 0.5f, t + 0.5f));
            }

            Quad(indices, positions, start, start + 1, start + 2, start + 3);
        }

        return Finish(positions, normals, uvs, indices, insideOut: false);
    }

    private static MeshData Frustum(float bottomRadius, float topRadius, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        // The side leans in by this much over a height of 1, so (c, rise, s) is perpendicular to
        // it. For radii 0.5 and 0.275 it is 0.225; for a cylinder it is 0 and the normal is level.
        // Another height would need rise divided by it.
        float rise = bottomRadius - topRadius;
        for (int j = 0; j <= slices; j++)
        {
            float angle = 2f * MathF.PI * j / slices;
            float c = MathF.Cos(angle);
            float s = MathF.Sin(angle);
            Vector3 n = Vector3.Normalize(new Vector3(c, rise, s));
            positions.Add(new Vector3(c * bottomRadius, -0.5f, s * bottomRadius));
            positions.Add(new Vector3(c * topRadius, 0.5f, s * topRadius));
            normals.Add(n);
            normals.Add(n);
            uvs.Add(new Vector2((float)j / slices, 1f));
            uvs.Add(new Vector2((float)j / slices, 0f));
        }

        for (int j = 0; j < slices; j++)
        {
            // Each column added a bottom and then a top vertex, so even indices are bottom and odd
            // ones top.
            int a = j * 2;
            Quad(indices, positions, a, a + 2, a + 3, a + 1);
        }

        // Caps bring their own rim vertices, since the side's normals would shade the edge as if
        // it were round.
        Cap(positions, normals, uvs, indices, 0.5f, topRadius, slices, up: true);
        Cap(positions, normals, uvs, indices, -0.5f, bottomRadius, slices, up: false);
        return Finish(positions, normals, uvs, indices, insideOut: false);
    }

    private static MeshData Plane()
    {
        Vector3[] positions = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)];
        var normals = new List<Vector3> { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        // v falls as z grows, as in Cap, so a texture lies the same way on a plane and on a disc.
        var uvs = new List<Vector2> { new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f) };
        var indices = new List<ushort>();
        var list = new List<Vector3>(positions);
        Quad(indices, list, 0, 1, 2, 3);
        return Finish(list, normals, uvs, indices, insideOut: false);
    }

    private static MeshData Disc(int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        Cap(positions, normals, uvs, indices, 0f, 0.5f, slices, up: true);
        return Finish(positions, normals, uvs, indices, insideOut: false);
    }

    private static MeshData Ring(float inner, float outer, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        for (int j = 0; j <= slices; j++)
        {
            float angle = 2f * MathF.PI * j / slices;
            var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            positions.Add(direction * inner);
            positions.Add(direction * outer);
            normals.Add(Vector3.UnitY);
            normals.Add(Vector3.UnitY);
            uvs.Add(new Vector2((float)j / slices, 0f));
            uvs.Add(new Vector2((float)j / slices, 1f));
        }

        for (int j = 0; j < slices; j++)
        {
            // Inner vertices are even and outer ones odd; the corners go inner, outer, next outer,
            // next inner.
            int a = j * 2;
            Quad(indices, positions, a, a + 1, a + 3, a + 2);
        }

        return Finish(positions, normals, uvs, indices, insideOut: false);
    }

    private static void Cap(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<ushort> indices, float y, float radius, int slices, bool up)
    {
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        // Taken before adding, because the lists may already hold the sides or another cap.
        int centre = positions.Count;
        positions.Add(new Vector3(0f, y, 0f));
        normals.Add(n);
        uvs.Add(new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= slices; j++)
        {
            float angle = 2f * MathF.PI * j / slices;
            float c = MathF.Cos(angle);
            float s = MathF.Sin(angle);
            positions.Add(new Vector3(c * radius, y, s * radius));
            normals.Add(n);
            uvs.Add(new Vector2(0.5f + (c * 0.5f), 0.5f - (s * 0.5f)));
        }

        for (int j = 0; j < slices; j++)
        {
            // The fan has the same order for both directions; Finish turns the one that needs it.
            // The last triangle ends on the repeated rim vertex at centre + 1 + slices.
            indices.Add((ushort)centre);
            indices.Add((ushort)(centre + 1 + j));
            indices.Add((ushort)(centre + 2 + j));
        }
    }

    /// <summary>
    /// Splits along the diagonal from a to c, so the corners must come in order round the rim.
    /// </summary>
    private static void Quad(List<ushort> indices, List<Vector3> positions, int a, int b, int c, int d)
    {
        // At the poles one edge collapses; the degenerate half is dropped by Triangle.
        Triangle(indices, positions, a, b, c);
        Triangle(indices, positions, a, c, d);
    }

    private static void Triangle(List<ushort> indices, List<Vector3> positions, int a, int b, int c)
    {
        Vector3 cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        // The cross product's length is twice the area, so this drops areas under about 5e-8. A
        // tolerance is needed because the sine of pi in floats is not exactly 0, which leaves the
        // bottom pole's vertices slightly apart.
        if (cross.LengthSquared() < 1e-14f)
        {
            return;
        }

        // Indices are 16 bits wide, so a mesh must stay within 65,536 vertices.
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>
    /// Orients every triangle by its vertex normals: the triangle's numeric cross product points against
    /// the outside (for the left-handed world), or along it for a mesh seen from inside.
    /// </summary>
    private static MeshData Finish(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<ushort> indices, bool insideOut)
    {
        for (int t = 0; t < indices.Count; t += 3)
        {
            Vector3 a = positions[indices[t]];
            Vector3 b = positions[indices[t + 1]];
            Vector3 c = positions[indices[t + 2]];
            // Summing the three normals gives one outward direction for the triangle even where
            // they differ, as on a sphere.
            Vector3 outside = normals[indices[t]] + normals[indices[t + 1]] + normals[indices[t + 2]];
            float facing = Vector3.Dot(Vector3.Cross(b - a, c - a), outside);
            // Swapping two corners reverses the winding. Only the indices change: an inside-out
            // mesh keeps its outward normals.
            if ((facing > 0f) != insideOut)
            {
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
            }
        }

        return new MeshData([.. positions], [.. normals], [.. uvs], [.. indices]);
    }
}
