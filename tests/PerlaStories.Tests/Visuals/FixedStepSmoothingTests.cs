/*
 * Checks that FixedStepSmoothing hides the uneven motion of objects moved in fixed steps. A Walker
 * moves its object in FixedUpdate, and the tests compare the object's actual position with the
 * drawn one, which adds the smoothing offset for the clock's current FixedAlpha.
 */
using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Visuals;

public class FixedStepSmoothingTests
{
    [Fact]
    public void Something_moved_in_fixed_steps_is_drawn_advancing_evenly_every_frame_at_sixty_frames_a_second()
    {
        using var host = new HeadlessHost();
        SceneObject walker = host.Scene.CreateObject("walker");
        walker.Add(new FixedStepSmoothing());
        walker.Add(new Walker());
        // Measuring a child shows that OffsetFor also applies the smoothing set on a parent.
        SceneObject hat = host.Scene.CreateObject("hat", walker);
        host.RunFor(0.5);

        float lastDrawn = Drawn(hat.Transform, host);
        float lastActual = hat.Transform.Position.X;
        float smallestDrawnStep = float.MaxValue;
        float smallestActualStep = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            float drawn = Drawn(hat.Transform, host);
            smallestDrawnStep = MathF.Min(smallestDrawnStep, drawn - lastDrawn);
            smallestActualStep = MathF.Min(smallestActualStep, hat.Transform.Position.X - lastActual);
            lastDrawn = drawn;
            lastActual = hat.Transform.Position.X;
        }

        // Three units a second: 0.05 a frame. Without smoothing some frames have no fixed step at all.
        Assert.Equal(0f, smallestActualStep);
        Assert.InRange(smallestDrawnStep, 0.045f, 0.055f);
    }

    [Fact]
    public void A_jump_on_activation_is_drawn_where_it_lands()
    {
        using var host = new HeadlessHost();
        SceneObject walker = host.Scene.CreateObject("walker");
        var smoothing = walker.Add(new FixedStepSmoothing());
        walker.Add(new Walker());
        host.RunFor(0.5);

        walker.SetActive(false);
        walker.Transform.Position = new Vector3(100f, 0f, 0f);
        walker.SetActive(true);

        // Any offset left here would draw the walker between its old place and x = 100 instead of
        // where it was put.
        Assert.Equal(Vector3.Zero, smoothing.RenderOffset(host.Engine.Time.FixedAlpha));
    }

    private static float Drawn(Transform transform, HeadlessHost host) =>
        (transform.Position + FixedStepSmoothing.OffsetFor(transform, host.Engine.Time.FixedAlpha)).X;

    internal sealed class Walker : Behaviour
    {
        /// <summary>
        /// Scaled by the delta time, so the speed is 3 units a second whatever the length of a
        /// fixed step.
        /// </summary>
        protected override void FixedUpdate() => Transform.Position += new Vector3(3f * Time.DeltaTime, 0f, 0f);
    }
}
