/*
 * Tests how a Billboard turns a sign to the heading of the main camera. The sign takes the x and z
 * of the camera's forward direction but keeps its own y, and the result is normalised. Each test
 * places a camera and a sign, steps the host once or twice and compares the directions. Without a
 * camera under the main tag the sign must be left alone.
 */
using System.Numerics;
using PerlaStories.Game.presentation;
using PerlaStories.Platform;

namespace PerlaStories.Tests.presentation;

public class BillboardTests
{
    /// <summary>
    /// Each camera heads along +z once its tilt is ignored, so the expected direction is the same
    /// for all rows, whatever yaw the sign starts with.
    /// </summary>
    public static TheoryData<Vector3, float> Cameras => new()
    {
        { new Vector3(0f, 0f, 1f), 90f },
        { new Vector3(0f, 0f, 1f), -135f },
        { new Vector3(0f, -0.6f, 0.8f), 90f },
        { new Vector3(0f, -0.6f, 0.8f), 180f },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_level_sign_takes_the_main_cameras_horizontal_heading(Vector3 cameraLooks, float signYaw)
    {
        using var host = new HeadlessHost();
        SceneObject camera = AddCamera(host, Camera.MainCameraTag);
        camera.Transform.LookAlong(cameraLooks);
        SceneObject sign = host.Scene.CreateObject("sign");
        sign.Add(new Billboard());
        sign.Transform.LocalEulerAngles = new Vector3(0f, signYaw, 0f);

        host.Step();

        AssertClose(Vector3.UnitZ, sign.Transform.Forward);
    }

    [Fact]
    public void A_sign_keeps_the_vertical_part_of_its_own_heading()
    {
        using var host = new HeadlessHost();
        SceneObject camera = AddCamera(host, Camera.MainCameraTag);
        // Normalised, this direction has an x of 1 / √1.25, about 0.894. The sign's own direction
        // below already has length 1, so its y stays 0.6, and the result is about (0.830, 0.557,
        // 0).
        camera.Transform.LookAlong(new Vector3(1f, -0.5f, 0f));
        SceneObject sign = host.Scene.CreateObject("sign");
        sign.Add(new Billboard());
        sign.Transform.LookAlong(new Vector3(0f, 0.6f, -0.8f));

        host.Step();

        // (x and z of the camera, y of the sign) = (0.894, 0.6, 0), normalised.
        AssertClose(Vector3.Normalize(new Vector3(0.8944272f, 0.6f, 0f)), sign.Transform.Forward);
    }

    [Fact]
    public void A_sign_follows_a_camera_turned_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        SceneObject camera = AddCamera(host, Camera.MainCameraTag);
        SceneObject sign = host.Scene.CreateObject("sign");
        sign.Add(new Billboard());
        host.Step();

        // A tween of no length turns the camera, and one step later the sign must agree with it. A
        // sign that read the camera too early in the frame would still face +z.
        host.Engine.Tweens.LocalRotate(camera.Transform, new Vector3(0f, -90f, 0f), 0f);
        host.Step();

        AssertClose(-Vector3.UnitX, camera.Transform.Forward);
        AssertClose(-Vector3.UnitX, sign.Transform.Forward);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Untagged")]
    public void Without_a_main_camera_a_sign_keeps_its_rotation(string? cameraTag)
    {
        using var host = new HeadlessHost();
        // The null case has no camera at all; the other has one that does not carry the main tag.
        if (cameraTag != null)
        {
            AddCamera(host, cameraTag);
        }

        SceneObject sign = host.Scene.CreateObject("sign");
        sign.Add(new Billboard());
        sign.Transform.LocalEulerAngles = new Vector3(10f, 70f, 0f);
        Quaternion before = sign.Transform.Rotation;

        host.Step();

        // Compared exactly and not within a tolerance, since the rotation must not be written at
        // all, not even with a recomputed equivalent.
        Assert.Equal(before, sign.Transform.Rotation);
    }

    private static SceneObject AddCamera(HeadlessHost host, string tag)
    {
        SceneObject camera = host.Scene.CreateObject("camera");
        camera.Tag = tag;
        camera.Add(new Camera());
        return camera;
    }

    /// <summary>
    /// Directions come out of rotation arithmetic with small rounding errors, so a distance below
    /// 0.0001 counts as equal.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
