/*
 * Pins down how a draw list sorts the shapes of a frame into groups, and which shapes it refuses.
 * Mesh, colour, texture and glow decide the group; the transform is stored in it. Clear starts the
 * next frame but keeps the group objects for reuse. With a View set, Add also tests the shape
 * against the camera's volume and counts it as out of view instead of storing it.
 */
using System.Numerics;
using PerlaStories.Desktop.Rendering;

namespace PerlaStories.Tests.Desktop.Rendering;

public class DrawListTests
{
    private static readonly Vector4 Yellow = new(1f, 0.82f, 0.25f, 1f);
    private static readonly Vector4 Red = new(0.93f, 0.26f, 0.4f, 1f);

    [Fact]
    public void Instances_AreGroupedByMeshColourAndTexture()
    {
        var list = new DrawList();

        list.Add(UnitMesh.Sphere, Yellow, FaceTexture.None, 0f, Matrix4x4.Identity);
        list.Add(UnitMesh.Sphere, Yellow, FaceTexture.None, 0f, Matrix4x4.CreateTranslation(1f, 0f, 0f));
        list.Add(UnitMesh.Sphere, Red, FaceTexture.None, 0f, Matrix4x4.Identity);
        list.Add(UnitMesh.Box, Yellow, FaceTexture.None, 0f, Matrix4x4.Identity);
        list.Add(UnitMesh.FaceSphere, Yellow, FaceTexture.EmojiHappy, 0f, Matrix4x4.Identity);

        // The two yellow spheres differ just in transform and share the first group; a new colour,
        // mesh or texture opens another, which gives 4 groups for 5 instances.
        Assert.Equal(4, list.ActiveGroupCount);
        Assert.Equal(5, list.InstanceCount);
        Assert.Equal(2, list.Groups[0].Count);
    }

    [Fact]
    public void ANewFrame_ReusesTheGroups()
    {
        var list = new DrawList();
        list.Add(UnitMesh.Sphere, Yellow, FaceTexture.None, 0f, Matrix4x4.Identity);
        list.Add(UnitMesh.Box, Red, FaceTexture.None, 0f, Matrix4x4.Identity);
        DrawGroup first = list.Groups[0];

        list.Clear();
        list.Add(UnitMesh.Sphere, Yellow, FaceTexture.None, 0f, Matrix4x4.Identity);

        Assert.Equal(2, list.Groups.Count);
        Assert.Same(first, list.Groups[0]);
        Assert.Equal(1, list.ActiveGroupCount);
        // The red box was not added this frame. Its group stays in the list with a count of 0, so
        // the list's length does not tell how many groups are in use.
        Assert.Equal(0, list.Groups[1].Count);
    }

    [Fact]
    public void APulsingGlow_SettlesOnAFewGroups()
    {
        var list = new DrawList();

        for (int frame = 0; frame < 600; frame++)
        {
            list.Clear();
            list.Add(UnitMesh.Box, Yellow, FaceTexture.None, 0.25f + (0.25f * MathF.Sin(frame * 0.1f)), Matrix4x4.Identity);
        }

        // The glow swings between 0 and 0.5. Clear keeps old groups, so unless the glow is rounded
        // to steps the list would go on growing with each new value over the 600 frames.
        Assert.InRange(list.Groups.Count, 1, 33);
    }

    [Fact]
    public void SeeThroughColours_AreMarked_AndInvisibleOnesDropped()
    {
        var list = new DrawList();

        list.Add(UnitMesh.Sphere, Yellow with { W = 0.4f }, FaceTexture.None, 0f, Matrix4x4.Identity);
        list.Add(UnitMesh.Sphere, Yellow with { W = 0f }, FaceTexture.None, 0f, Matrix4x4.Identity);

        Assert.Equal(1, list.InstanceCount);
        Assert.True(list.Groups[0].Key.IsTransparent);
    }

    [Fact]
    public void TransformsAreStoredForRaylib_MirroredAndTransposed()
    {
        var list = new DrawList();

        list.Add(UnitMesh.Box, Red, FaceTexture.None, 0f, Matrix4x4.CreateTranslation(1f, 2f, 3f));

        Matrix4x4 stored = list.Groups[0].Transforms[0];
        // System.Numerics keeps a translation in M41 to M43. Transposed, it sits in M14, M24 and
        // M34, and the mirrored z turns 3 into -3.
        Assert.Equal(new Vector3(1f, 2f, -3f), new Vector3(stored.M14, stored.M24, stored.M34));
    }

    /// <summary>
    /// The sizes count from the centre: half the height is 10 and half the width 10 * 0.5 = 5. A
    /// sphere at x 5.4 reaches in to 4.9 and is kept; one at 5.6 reaches 5.1 and is dropped. In
    /// perspective the distance to the slanted side counts: at x 5.5 and 10 ahead it is 0.5 /
    /// sqrt(1.25) = 0.45, less than the radius of 0.5.
    /// </summary>
    [Theory]
    // Orthographic, 10 high and 5 wide (aspect 0.5) round (0, 0): a unit sphere (reach 0.5) at the edge is in.
    [InlineData(true, 5.4f, 0f, 0f, 1f, true)]
    [InlineData(true, 5.6f, 0f, 0f, 1f, false)]
    [InlineData(true, 6.9f, 0f, 0f, 4f, true)] // four times as large, it reaches four times as far
    [InlineData(true, 7.2f, 0f, 0f, 4f, false)]
    [InlineData(true, 0f, -10.45f, 0f, 1f, true)]
    [InlineData(true, 0f, 10.6f, 0f, 1f, false)]
    [InlineData(true, 0f, 0f, -50f, 1f, true)] // nothing is left out by its distance ahead or behind
    // Perspective, 90° high: at 10 ahead the picture reaches 10 up and 5 across.
    [InlineData(false, 0f, 10.6f, 10f, 1f, true)]
    [InlineData(false, 0f, 11.5f, 10f, 1f, false)]
    [InlineData(false, 5.5f, 0f, 10f, 1f, true)] // a sphere reaches across the slanted side by its radius
    [InlineData(false, 6.5f, 0f, 10f, 1f, false)]
    [InlineData(false, 0f, 0f, -3f, 1f, false)] // behind the camera
    [InlineData(false, 0f, 0f, -0.3f, 1f, true)] // round the camera itself
    public void Shapes_wholly_beside_above_or_below_the_picture_are_left_out(bool orthographic, float x, float y, float z, float scale, bool drawn)
    {
        using var host = new PerlaStories.Platform.HeadlessHost();
        var camera = host.Scene.CreateObject("camera").Add(new PerlaStories.Platform.Camera { Orthographic = orthographic, OrthographicSize = 10f, FieldOfView = 90f });
        var list = new DrawList { View = new ViewVolume(camera, 0.5f) };

        list.Add(UnitMesh.Sphere, Yellow, FaceTexture.None, 0f, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z));

        Assert.Equal(drawn ? 1 : 0, list.InstanceCount);
        Assert.Equal(drawn ? 0 : 1, list.OutOfViewCount);
    }
}
