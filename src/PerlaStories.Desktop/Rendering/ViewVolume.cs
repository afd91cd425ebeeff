using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// What a camera can see, for leaving out of a frame what lies wholly beside, above or below the picture:
/// the software renderer works on every vertex of every instance it is given, seen or not. A shape is
/// tested by a sphere round its unit mesh, grown a little, so that nothing that could touch the picture is
/// ever left out; nothing is left out by its distance ahead.
/// </summary>
internal readonly struct ViewVolume
{
    // The unit meshes' reach from their origin (every vertex within it), grown by a hundredth.
    private static readonly float[] MeshReach = MeasureMeshes();

    private readonly Vector3 position;
    private readonly Vector3 forward;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly bool orthographic;
    private readonly float halfWidth;
    private readonly float halfHeight;
    private readonly float sideGrowth;
    private readonly float topGrowth;

    /// <summary>The volume <paramref name="camera"/> sees in a picture of <paramref name="aspect"/> (width over height).</summary>
    public ViewVolume(Camera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Transform transform = camera.Transform;
        position = transform.Position;
        forward = transform.Forward;
        right = transform.Right;
        up = transform.Up;
        orthographic = camera.Orthographic;
        if (orthographic)
        {
            // Half sizes of the picture in the world.
            halfHeight = camera.OrthographicSize;
            halfWidth = halfHeight * aspect;
            sideGrowth = topGrowth = 1f;
        }
        else
        {
            // Slopes of the side planes: half a picture per unit ahead; a sphere's reach across a plane.
            halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            halfWidth = halfHeight * aspect;
            sideGrowth = MathF.Sqrt(1f + (halfWidth * halfWidth));
            topGrowth = MathF.Sqrt(1f + (halfHeight * halfHeight));
        }

        IsKnown = float.IsFinite(halfWidth + halfHeight + position.X + position.Y + position.Z) && halfWidth > 0f && halfHeight > 0f;
    }

    /// <summary>False for a camera whose view cannot be worked out: then nothing is left out.</summary>
    public bool IsKnown { get; }

    /// <summary>Whether <paramref name="mesh"/> at the engine matrix <paramref name="localToWorld"/> may show in the picture.</summary>
    public bool MayShow(UnitMesh mesh, in Matrix4x4 localToWorld)
    {
        if (!IsKnown)
        {
            return true;
        }

        float scale = MathF.Sqrt(MathF.Max(
            (localToWorld.M11 * localToWorld.M11) + (localToWorld.M12 * localToWorld.M12) + (localToWorld.M13 * localToWorld.M13),
            MathF.Max(
                (localToWorld.M21 * localToWorld.M21) + (localToWorld.M22 * localToWorld.M22) + (localToWorld.M23 * localToWorld.M23),
                (localToWorld.M31 * localToWorld.M31) + (localToWorld.M32 * localToWorld.M32) + (localToWorld.M33 * localToWorld.M33))));
        float radius = (MeshReach[(int)mesh] * scale) + 1e-3f;
        Vector3 d = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43) - position;
        float x = MathF.Abs(Vector3.Dot(d, right));
        float y = MathF.Abs(Vector3.Dot(d, up));
        if (!float.IsFinite(radius + x + y))
        {
            return true;
        }

        if (orthographic)
        {
            return x <= halfWidth + radius && y <= halfHeight + radius;
        }

        float z = Vector3.Dot(d, forward);
        return x - (z * halfWidth) <= radius * sideGrowth && y - (z * halfHeight) <= radius * topGrowth;
    }

    private static float[] MeasureMeshes()
    {
        var reach = new float[UnitMeshes.Count];
        for (int i = 0; i < reach.Length; i++)
        {
            MeshData data = MeshBuilder.Build((UnitMesh)i);
            float most = 0f;
            for (int v = 0; v < data.VertexCount; v++)
            {
                most = MathF.Max(most, data.Positions[v].Length());
            }

            reach[i] = most * 1.01f;
        }

        return reach;
    }
}
