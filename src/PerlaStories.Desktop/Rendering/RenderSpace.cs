using System.Numerics;
using PerlaStories.Platform;
using Raylib_cs;
using Transform = PerlaStories.Platform.Transform;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// The boundary between the engine's world and raylib's. The engine is left-handed (x right, y up,
/// z forward, a positive yaw turning +z toward +x); raylib and OpenGL are right-handed. Mirroring z
/// maps one onto the other without mirroring the picture: positions get z negated, rotations get
/// their x and y parts negated, and every object matrix is followed by the mirror. The mirror turns
/// triangle winding around, so the unit meshes are wound for the left-handed world (see <see cref="MeshBuilder"/>)
/// and the usual back-face culling keeps the outside of every shape.
/// </summary>
internal static class RenderSpace
{
    /// <summary>The mirror z → −z.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An engine world point in raylib's world.</summary>
    public static Vector3 ToRender(Vector3 point) => new(point.X, point.Y, -point.Z);

    /// <summary>An engine world rotation as the same turn seen in raylib's world.</summary>
    public static Quaternion ToRender(Quaternion rotation) => new(-rotation.X, -rotation.Y, rotation.Z, rotation.W);

    /// <summary>
    /// An engine local-to-world matrix (row vectors) as the instance transform raylib's shader takes:
    /// followed by the mirror, then transposed to raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 ToInstance(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>The raylib camera that sees what <paramref name="camera"/> sees (aspect comes from the render target).</summary>
    public static Camera3D ToRender(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Transform transform = camera.Transform;
        return ToRender(transform.Position, transform.Rotation, camera.Orthographic, camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView);
    }

    /// <summary>
    /// The raylib camera at an engine position and rotation: perspective with a vertical field of view
    /// in degrees, or orthographic with half the view height (raylib's <c>FovY</c> is the full height).
    /// </summary>
    public static Camera3D ToRender(Vector3 position, Quaternion rotation, bool orthographic, float fieldOfViewOrSize)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D
        {
            Position = ToRender(position),
            Target = ToRender(position + forward),
            Up = ToRender(up),
            FovY = orthographic ? 2f * fieldOfViewOrSize : fieldOfViewOrSize,
            Projection = orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Where an engine world point appears on the canvas as <paramref name="camera"/> sees it (the same
    /// numbers raylib's projection gives, without calling it), and its distance in front of the camera
    /// along the view. False for a point behind a perspective camera.
    /// </summary>
    public static bool TryProject(Camera camera, Vector3 world, out Vector2 canvas, out float depth)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.TryProject(world, out canvas, out depth);
    }

    /// <summary>Canvas pixels per world unit at <paramref name="depth"/> in front of <paramref name="camera"/>.</summary>
    public static float PixelsPerUnit(Camera camera, float depth)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.PixelsPerUnit(depth);
    }

    /// <summary>True when an engine world point lies in front of the camera (a label behind it is not drawn).</summary>
    public static bool IsInFront(Camera camera, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Transform transform = camera.Transform;
        return Vector3.Dot(worldPoint - transform.Position, transform.Forward) > 0.01f;
    }
}
