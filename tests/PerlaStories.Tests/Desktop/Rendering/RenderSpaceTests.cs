/*
 * Checks the conversion from engine space to raylib's render space for positions, rotations,
 * cameras, instance matrices and mesh winding. Most tests convert a camera with
 * RenderSpace.ToRender, pass points to Project and compare the signs or order of the results,
 * where x grows to the right and y upward. Project converts the points itself, so it must be given
 * unconverted engine positions. AssertWinding builds on Project to compare each triangle's
 * orientation on screen with its normals. The canvas test instead runs a live Engine and scene and
 * compares with raylib's own projection.
 */
using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;
using Raylib_cs;

namespace PerlaStories.Tests.Desktop.Rendering;

/// <summary>
/// The engine's left-handed world seen through raylib's right-handed camera: what a camera sees must
/// not be mirrored. Projection uses System.Numerics' right-handed look-at and perspective, which are
/// the same matrices raylib builds.
/// </summary>
public class RenderSpaceTests
{
    [Fact]
    public void ACameraLookingForward_SeesRightOnTheRightAndUpAtTheTop()
    {
        Camera3D view = RenderSpace.ToRender(Vector3.Zero, Quaternion.Identity, orthographic: false, 60f);

        // At depth 5 a 60 degree vertical view has a half height of 5 × tan 30° ≈ 2.89 and a half
        // width of 0.5625 × 2.89 ≈ 1.62. The two points therefore land near x 0.62 and y 0.35, and
        // a mirrored axis would turn the sign negative.
        Vector2 right = Project(view, new Vector3(1f, 0f, 5f));
        Vector2 up = Project(view, new Vector3(0f, 1f, 5f));

        Assert.True(right.X > 0.05f, $"a point to the right projects at x {right.X}");
        Assert.True(up.Y > 0.05f, $"a point above projects at y {up.Y}");
    }

    [Fact]
    public void APositiveYaw_TurnsTheViewFromForwardTowardRight()
    {
        // Yawed 90 degrees the camera looks along +x; the old forward (+z) is now on its left.
        Camera3D view = RenderSpace.ToRender(Vector3.Zero, Rotations.FromEuler(0f, 90f, 0f), orthographic: false, 60f);

        Vector2 ahead = Project(view, new Vector3(5f, 0f, 0f));
        // The point keeps the 5 units ahead, so it stays in front of the camera, and its one unit
        // along +z should land near x -0.62.
        Vector2 oldForward = Project(view, new Vector3(5f, 0f, 1f));

        Assert.Equal(0f, ahead.X, 3);
        Assert.True(oldForward.X < -0.05f, $"+z lies left of a camera looking along +x (x {oldForward.X})");
    }

    [Fact]
    public void RotationsAndPositions_ConvertTogether()
    {
        Quaternion q = Rotations.FromEuler(20f, 35f, -10f);
        var p = new Vector3(0.3f, -1.2f, 2.5f);

        // Rotating in render space must give the same point as rotating in engine space and
        // converting afterwards. All three angles and coordinates are non-zero, so a wrong sign is
        // not hidden by a zero.
        Vector3 viaRender = Vector3.Transform(RenderSpace.ToRender(p), RenderSpace.ToRender(q));
        Vector3 viaEngine = RenderSpace.ToRender(Vector3.Transform(p, q));

        Assert.True(Vector3.Distance(viaRender, viaEngine) < 1e-5f);
    }

    [Fact]
    public void InstanceTransforms_PlaceLocalPointsWhereTheEngineDoes()
    {
        // System.Numerics multiplies row vectors, so the product reads left to right: scale, then
        // rotate, then translate.
        Matrix4x4 world = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(0f, 30f, 0f)) * Matrix4x4.CreateTranslation(-19870f, 336.6f, -760f);
        var local = new Vector3(0.5f, 0.25f, 0.5f);

        // raylib multiplies column vectors: undo the transpose to apply it with System.Numerics.
        Matrix4x4 instance = Matrix4x4.Transpose(RenderSpace.ToInstance(world));

        // Floats near 19870 lie about 0.002 apart, so the tolerance has to be far wider here than
        // the 1e-5 used for small coordinates.
        Assert.True(Vector3.Distance(Vector3.Transform(local, instance), RenderSpace.ToRender(Vector3.Transform(local, world))) < 1e-2f);
    }

    [Fact]
    public void OrthographicCameras_GetTheFullViewHeight()
    {
        Camera3D view = RenderSpace.ToRender(Vector3.Zero, Quaternion.Identity, orthographic: true, 10f);

        Assert.Equal(CameraProjection.Orthographic, view.Projection);
        // The engine's size is half the view height while an orthographic FovY is the whole of it,
        // so 10 becomes 20.
        Assert.Equal(20f, view.FovY);
    }

    [Theory]
    [InlineData(false, 30f, 6.8f, 2.3f, -5.52f, 2.2f, -42.9f)]
    [InlineData(false, 2.5f, 7.9f, 2.05f, -5.73f, 0.711f, -54.916f)]
    [InlineData(true, 7f, -19853.6f, 360.8f, -760.52f, 55f, -90f)]
    public void CanvasProjection_AgreesWithRaylibs(bool orthographic, float size, float x, float y, float z, float pitch, float yaw)
    {
        using var engine = new Engine();
        Camera camera = null!;
        engine.LoadScene("fixture", s =>
        {
            SceneObject eye = s.CreateObject("camera");
            eye.Transform.Position = new Vector3(x, y, z);
            eye.Transform.Rotation = Rotations.FromEuler(pitch, yaw, 0f);
            // The one size parameter fills both fields, so a row is read as half a height or as an
            // angle depending on its orthographic flag.
            camera = eye.Add(new Camera { Orthographic = orthographic, OrthographicSize = size, FieldOfView = size });
        });
        Camera3D view = RenderSpace.ToRender(camera);
        Vector3 forward = camera.Transform.Forward;

        foreach (Vector3 offset in new[] { new Vector3(0.3f, 0.8f, -0.2f), new Vector3(-1.5f, -0.4f, 0.9f), Vector3.Zero })
        {
            // The offsets are shorter than 2, so each point stays at least 7 units in front of the
            // camera. In the 2.5 degree row the half height at that distance is only about 0.2, so
            // both non-zero offsets fall outside the canvas and TryProject must still succeed.
            Vector3 point = camera.Transform.Position + (forward * 9f) + offset;
            Assert.True(RenderSpace.TryProject(camera, point, out Vector2 ours, out float depth));
            Vector2 theirs = Raylib.GetWorldToScreenEx(RenderSpace.ToRender(point), view, (int)UiRect.CanvasWidth, (int)UiRect.CanvasHeight);

            Assert.True(Vector2.Distance(ours, theirs) < 0.5f, $"{point}: ours {ours}, raylib {theirs}");
            // Depth is measured along the view direction, not as straight distance: the 9 units
            // ahead plus the part of the offset that lies along forward.
            Assert.Equal(9f + Vector3.Dot(offset, forward), depth, 2);
        }
    }

    /// <summary>
    /// Changing handedness is a reflection, and a reflection reverses winding, so the triangles are
    /// judged after conversion and not in the mesh's own space.
    /// </summary>
    [Theory]
    [InlineData((int)UnitMesh.Box)]
    [InlineData((int)UnitMesh.Sphere)]
    [InlineData((int)UnitMesh.FaceSphere)]
    [InlineData((int)UnitMesh.Cylinder)]
    [InlineData((int)UnitMesh.Capsule)]
    [InlineData((int)UnitMesh.Frustum)]
    public void TheOutsideOfEveryMesh_FacesTheViewerAfterTheMirror(int kind)
    {
        AssertWinding(MeshBuilder.Build((UnitMesh)kind), outsideFront: true);
    }

    [Fact]
    public void TheOutlineShell_ShowsItsInside()
    {
        // With the winding opposed to the normals, culling drops the near side of the shell and
        // keeps the far inner side, which leaves the object inside it visible.
        AssertWinding(MeshBuilder.Build(UnitMesh.OutlineSphere), outsideFront: false);
    }

    [Fact]
    public void FacesAreNotMirrored_TheRightHalfOfTheTextureIsOnTheViewersRight()
    {
        MeshData sphere = MeshBuilder.Build(UnitMesh.FaceSphere);

        // A sphere facing the camera (identity: its face looks +z) seen by a camera turned round toward it.
        Camera3D view = RenderSpace.ToRender(new Vector3(0f, 0f, 5f), Rotations.FromEuler(0f, 180f, 0f), orthographic: false, 40f);
        int front = -1;
        int right = -1;
        for (int i = 0; i < sphere.VertexCount; i++)
        {
            Vector2 uv = sphere.TexCoords[i];
            // The texture centre marks the front vertex, and u 0.625 on the same row marks one in
            // the texture's right half. If several vertices match, the last one wins.
            if (MathF.Abs(uv.Y - 0.5f) < 0.01f && MathF.Abs(uv.X - 0.5f) < 0.01f)
            {
                front = i;
            }

            if (MathF.Abs(uv.Y - 0.5f) < 0.01f && MathF.Abs(uv.X - 0.625f) < 0.01f)
            {
                right = i;
            }
        }

        // An index still at -1 means no vertex matched, and stopping here keeps it from being used
        // as an array index.
        Assert.True(front >= 0 && right >= 0);
        // The unit sphere has radius 0.5, so a front vertex on +z has z 0.5, doubled to 1.
        Assert.Equal(1f, sphere.Positions[front].Z * 2f, 3);
        Assert.True(Project(view, sphere.Positions[right]).X > Project(view, sphere.Positions[front]).X);
    }

    /// <summary>
    /// With outsideFront true, a triangle whose normals face the camera must be counter-clockwise;
    /// with false it must be clockwise.
    /// </summary>
    private static void AssertWinding(MeshData mesh, bool outsideFront)
    {
        // Seen from the front, from above and from the side: every triangle turned toward the camera is
        // counter-clockwise on screen (kept by back-face culling) exactly when its outside faces the camera.
        (Vector3 Position, Quaternion Rotation)[] cameras =
        [
            (new Vector3(0f, 0f, -6f), Quaternion.Identity),
            (new Vector3(0f, 6f, 0f), Rotations.FromEuler(90f, 0f, 0f)),
            (new Vector3(6f, 1f, 1f), Rotations.LookRotation(new Vector3(-6f, -1f, -1f), Vector3.UnitY)),
        ];
        int checkedTriangles = 0;
        foreach ((Vector3 position, Quaternion rotation) in cameras)
        {
            Camera3D view = RenderSpace.ToRender(position, rotation, orthographic: false, 50f);
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                Vector3 a = mesh.Positions[mesh.Indices[t]];
                Vector3 b = mesh.Positions[mesh.Indices[t + 1]];
                Vector3 c = mesh.Positions[mesh.Indices[t + 2]];
                // The outside is taken from the stored vertex normals. A cross product of the
                // edges would derive it from the same index order that is being tested.
                Vector3 normal = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
                float toward = Vector3.Dot(Vector3.Normalize(normal), Vector3.Normalize(position - ((a + b + c) / 3f)));
                // The dot product is a cosine, so this skips triangles within about 17 degrees of
                // edge-on, where averaged normals and the flat triangle can disagree about the
                // side.
                if (MathF.Abs(toward) < 0.3f)
                {
                    continue;
                }

                Vector2 pa = Project(view, a);
                Vector2 pb = Project(view, b);
                Vector2 pc = Project(view, c);
                // Twice the signed area: (0,0), (1,0), (0,1) gives 1 × 1 - 0 × 0 = 1, positive for
                // counter-clockwise because y points up.
                float area = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pc.X - pa.X) * (pb.Y - pa.Y));
                bool counterClockwise = area > 0f;
                // Triangles turned away are checked too, and must have the opposite winding.
                Assert.Equal(toward > 0f == outsideFront, counterClockwise);
                checkedTriangles++;
            }
        }

        // Without this count a mesh with no triangles, or with all of them skipped, would pass.
        Assert.True(checkedTriangles > 6);
    }

    /// <summary>
    /// The point must lie in front of a perspective camera: behind it W is negative and the
    /// division would flip the signs.
    /// </summary>
    private static Vector2 Project(Camera3D view, Vector3 engineWorld)
    {
        Matrix4x4 lookAt = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up);
        // FovY is a height in world units for an orthographic camera and an angle in degrees for a
        // perspective one. Both branches use the portrait aspect 540 / 960 = 0.5625.
        Matrix4x4 projection = view.Projection == CameraProjection.Orthographic
            ? Matrix4x4.CreateOrthographic(view.FovY * 0.5625f, view.FovY, 0.01f, 1000f)
            : Matrix4x4.CreatePerspectiveFieldOfView(view.FovY * MathF.PI / 180f, 540f / 960f, 0.01f, 1000f);
        Vector4 clip = Vector4.Transform(new Vector4(RenderSpace.ToRender(engineWorld), 1f), lookAt * projection);
        // After the division the visible range is -1 to 1 on both axes, with 0 at the centre.
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }
}
