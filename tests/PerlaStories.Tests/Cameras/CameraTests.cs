/*
 * Checks which camera a scene picks as visible and as main while objects are switched on and off,
 * and how CameraFollow moves its object toward a target over stepped frames.
 */
using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Cameras;

public class CameraTests
{
    [Fact]
    public void The_visible_camera_is_the_active_one_with_the_highest_depth_and_the_main_camera_is_tagged()
    {
        using var host = new HeadlessHost();
        SceneObject story = host.Scene.CreateObject("camera1");
        story.Tag = Camera.MainCameraTag;
        story.Add(new Camera { Depth = 0 });
        SceneObject closing = host.Scene.CreateObject("Camera4");
        Camera closingCamera = closing.Add(new Camera { Depth = 2 });
        SceneObject arena = host.Scene.CreateObject("levelCamera");
        arena.Tag = Camera.MainCameraTag;
        Camera arenaCamera = arena.Add(new Camera { Depth = 5, Orthographic = true });

        Assert.Same(arenaCamera, host.Scene.VisibleCamera);
        // Two active objects carry the tag, and the one at depth 5 is chosen over the one at depth
        // 0.
        Assert.Same(arenaCamera, host.Scene.MainCamera);

        arena.SetActive(false);
        Assert.Same(closingCamera, host.Scene.VisibleCamera);
        // Camera4 is now the visible one by its depth of 2, but it has no main tag, so the main
        // camera falls back to camera1.
        Assert.Same(story.Get<Camera>(), host.Scene.MainCamera);

        story.SetActive(false);
        Assert.Null(host.Scene.MainCamera);
    }

    [Fact]
    public void The_follow_glides_toward_its_target_after_the_frame_and_stops_when_switched_off()
    {
        using var host = new HeadlessHost();
        SceneObject puppet = host.Scene.CreateObject("puppet");
        SceneObject camera = host.Scene.CreateObject("levelCamera");
        var follow = camera.Add(new CameraFollow { Target = puppet.Transform, Offset = new Vector3(0, 10, 0), Smoothing = 6f });

        puppet.Transform.Position = new Vector3(4, 0, 0);
        host.Step();
        float firstGap = Vector3.Distance(camera.Transform.Position, follow.Goal);
        // From the origin to (4, 10, 0) it is about 10.77, so the upper bound shows that the
        // camera has moved and the lower one that it did not jump there.
        Assert.InRange(firstGap, 0.5f, 10.7f);
        host.RunFor(2);
        Assert.True(Vector3.Distance(camera.Transform.Position, new Vector3(4, 10, 0)) < 0.01f);

        follow.Enabled = false;
        puppet.Transform.Position = new Vector3(-4, 0, 0);
        host.RunFor(1);
        // The target has gone to x = -4, yet the camera still stands over the old spot.
        Assert.True(Vector3.Distance(camera.Transform.Position, new Vector3(4, 10, 0)) < 0.01f);
    }
}
