/*
 * Pins down the timing, easing, handles, pooling and replacement rules of the tween engine. A test
 * starts tweens on objects of its own HeadlessHost, advances the host by steps or seconds, and
 * compares the property with a value worked out from the easing curve. Tweens given no ease follow
 * out-quad, 1 - (1 - t)², so they have covered 75 % of the way at half time; tests that need even
 * progress pass Ease.Linear. Kill, Complete and replace act inside the call, so their effect is
 * checked before the next step.
 */
using System.Numerics;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void A_zero_second_tween_completes_in_the_next_tween_step_and_not_inside_the_call_that_started_it()
    {
        using var host = new HeadlessHost();
        SceneObject panel = host.Scene.CreateObject("panel");
        bool completed = false;

        host.Engine.Tweens.Scale(panel.Transform, Vector3.Zero, 0f, () => completed = true);
        // Neither the callback nor the value may change inside the starting call, so a caller can
        // finish its own setup before the completion arrives.
        Assert.False(completed);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        host.Step();
        Assert.True(completed);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
    }

    [Fact]
    public void A_move_reaches_its_target_at_its_duration_with_out_quad_easing_and_calls_back_once()
    {
        using var host = new HeadlessHost();
        SceneObject camera = host.Scene.CreateObject("camera");
        int calls = 0;
        host.Engine.Tweens.Move(camera.Transform, new Vector3(10, 0, 0), 1f, () => calls++);

        host.RunFor(0.5);
        // Out-quad at t = 0.5 gives 1 - 0.25 = 0.75, so X is near 7.5; a linear move would be at
        // 5.
        Assert.InRange(camera.Transform.Position.X, 7.3f, 7.7f);
        host.RunFor(0.47);
        Assert.Equal(0, calls);
        // The requested times add up to 0.99 s, so the completion expected here depends on RunFor
        // advancing in whole frames.
        host.RunFor(0.02);

        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(10, 0, 0), camera.Transform.Position);
        // Runs well past the end to catch a second callback from a tween that was not retired.
        host.RunFor(1);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The yaw pairs lie 20 degrees apart across the wrap at 180 or 360. Interpolating the raw
    /// angles from 170 to -170 would turn 340 degrees, about 5.7 per frame, and break the limit of
    /// 1 degree.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f)]
    [InlineData(-170f, 170f)]
    [InlineData(350f, 10f)]
    public void A_local_rotation_takes_the_shortest_way(float fromYaw, float toYaw)
    {
        using var host = new HeadlessHost();
        SceneObject boy = host.Scene.CreateObject("boy");
        boy.Transform.LocalEulerAngles = new Vector3(0, fromYaw, 0);
        host.Engine.Tweens.LocalRotate(boy.Transform, new Vector3(0, toYaw, 0), 1f, ease: Ease.Linear);

        float largestStep = 0f;
        Quaternion previous = boy.Transform.LocalRotation;
        // 70 steps cover the 60 frames of the tween and leave some at rest, so the last rotation
        // is the final one.
        for (int i = 0; i < 70; i++)
        {
            host.Step();
            Quaternion now = boy.Transform.LocalRotation;
            largestStep = MathF.Max(largestStep, AngleBetween(previous, now));
            previous = now;
        }

        // 20 degrees in 60 frames: never a frame that swings the long way round.
        Assert.True(largestStep < 1f, $"largest step {largestStep} degrees");
        Assert.True(AngleBetween(Rotations.FromEuler(0, toYaw, 0), boy.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_reveal_types_the_text_by_visible_characters_and_skips_rich_text_tags()
    {
        using var host = new HeadlessHost();
        TextLabel label = host.Scene.CreateObject("_TitleText").Add(new TextLabel { RichText = true });
        const string title = "<b>Waiting</b> For";
        host.Engine.Tweens.Reveal(label, title, 1f, ease: Ease.Linear);

        // The whole text, tags included, is in the label from the start; the tween only raises the
        // number of visible characters.
        Assert.Equal(title, label.Text);
        // "Waiting For" has 7 + 1 + 3 = 11 visible characters, while the tagged string has 18.
        // Half way, 5.5 of 11 allows 5 or 6; counting the tags would give 9.
        Assert.Equal(11, label.VisibleLength);
        Assert.Equal(0, label.VisibleCharacters);
        host.RunFor(0.5);
        Assert.InRange(label.VisibleCharacters, 5, 6);
        host.RunFor(0.51);
        Assert.True(label.IsFullyShown);
    }

    [Fact]
    public void A_reveal_of_the_empty_text_clears_the_label_and_a_direct_set_wins_over_a_running_reveal()
    {
        using var host = new HeadlessHost();
        TextLabel label = host.Scene.CreateObject("_DailugeText").Add(new TextLabel());
        label.Text = "Hello";
        host.Engine.Tweens.Reveal(label, string.Empty, 0f);
        // Reveal assigns the text inside the call, even for zero seconds, so no step is needed
        // before this check.
        Assert.Equal(string.Empty, label.Text);

        host.Engine.Tweens.Reveal(label, "A long line", 1f);
        host.RunFor(0.2);
        label.Text = "Set directly";
        // Goes past the end of the interrupted reveal, giving it the chance to overwrite the text
        // or hide characters again.
        host.RunFor(1);

        Assert.Equal("Set directly", label.Text);
        Assert.True(label.IsFullyShown);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_without_its_callback()
    {
        using var host = new HeadlessHost();
        SceneObject item = host.Scene.CreateObject("item");
        bool called = false;
        host.Engine.Tweens.Move(item.Transform, Vector3.One, 0.5f, () => called = true);

        host.Scene.Destroy(item);
        host.RunFor(1);

        // Running for twice the duration shows that the tween was dropped and not merely late;
        // callers cannot count on a callback once the target is gone.
        Assert.False(called);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Camera_tweens_change_field_of_view_and_orthographic_size()
    {
        using var host = new HeadlessHost();
        Camera story = host.Scene.CreateObject("camera1").Add(new Camera { FieldOfView = 25f });
        Camera arena = host.Scene.CreateObject("levelCamera").Add(new Camera { Orthographic = true, OrthographicSize = 10f });

        host.Engine.Tweens.FieldOfView(story, 30f, 1f);
        host.Engine.Tweens.OrthographicSize(arena, 3f, 1f);
        host.RunFor(1.01);

        // Exact equality holds because the end value itself is reached, not an interpolation close
        // to it.
        Assert.Equal(30f, story.FieldOfView);
        Assert.Equal(3f, arena.OrthographicSize);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_stands_without_its_callback()
    {
        using var host = new HeadlessHost();
        SceneObject item = host.Scene.CreateObject("item");
        bool called = false;
        TweenHandle move = host.Engine.Tweens.Move(item.Transform, new Vector3(10, 0, 0), 1f, () => called = true);
        Assert.True(move.IsRunning);

        host.RunFor(0.5);
        float halfWay = item.Transform.Position.X;
        Assert.InRange(halfWay, 7.3f, 7.7f);
        move.Kill();
        Assert.False(move.IsRunning);
        host.RunFor(1);

        // Compared with the value read just before Kill, so any later write by the tween, even a
        // tiny one, would show.
        Assert.Equal(halfWay, item.Transform.Position.X);
        Assert.False(called);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_completed_tween_jumps_to_its_end_value_and_calls_back_once_at_once()
    {
        using var host = new HeadlessHost();
        Camera camera = host.Scene.CreateObject("levelCamera").Add(new Camera { Orthographic = true, OrthographicSize = 10f });
        int calls = 0;
        TweenHandle zoom = host.Engine.Tweens.OrthographicSize(camera, 2f, 1f, () => calls++);

        host.RunFor(0.5);
        // Zooming from 10 to 2 has covered 75 % at half time: 10 - 8 × 0.75 = 4.
        Assert.InRange(camera.OrthographicSize, 3.9f, 4.1f);
        zoom.Complete();

        // No step lies between Complete and these checks: the end value and the callback both come
        // from inside the call.
        Assert.Equal(2f, camera.OrthographicSize);
        Assert.Equal(1, calls);
        Assert.False(zoom.IsRunning);
        host.RunFor(1);
        // Completing a run that has already ended must do nothing, or the callback would fire
        // twice.
        zoom.Complete();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_handle_of_an_ended_run_leaves_the_pooled_tween_that_now_runs_alone()
    {
        using var host = new HeadlessHost();
        SceneObject item = host.Scene.CreateObject("item");
        TweenHandle first = host.Engine.Tweens.Scale(item.Transform, new Vector3(2f), 0.1f);
        host.RunFor(0.2);
        Assert.False(first.IsRunning);

        // The pool hands the same tween object to the next start: only the new handle reaches it.
        TweenHandle second = host.Engine.Tweens.Scale(item.Transform, new Vector3(4f), 1f);
        // These calls go through the handle of the ended run. If they reached the reused tween
        // object, the second scale would stop or jump to 4 at once.
        first.Kill();
        first.Complete();
        Assert.True(second.IsRunning);
        Assert.NotEqual(first, second);
        host.RunFor(0.5);
        // The second run starts from the 2 the first one left: 2 + 2 × 0.75 = 3.5.
        Assert.InRange(item.Transform.LocalScale.X, 3.4f, 3.6f);
        host.RunFor(0.55);
        Assert.Equal(new Vector3(4f), item.Transform.LocalScale);

        // A default handle belongs to no tween, so holders can keep one as an empty value and call
        // it without a check.
        TweenHandle none = default;
        none.Kill();
        Assert.False(none.IsRunning);
    }

    [Fact]
    public void Without_replace_an_earlier_zoom_takes_over_again_when_a_later_one_ends()
    {
        using var host = new HeadlessHost();
        Camera camera = host.Scene.CreateObject("levelCamera").Add(new Camera { Orthographic = true, OrthographicSize = 3f });
        host.Engine.Tweens.OrthographicSize(camera, 8f, 3f, ease: Ease.Linear);
        host.RunFor(1);
        host.Engine.Tweens.OrthographicSize(camera, 7f, 1f, ease: Ease.Linear);

        host.RunFor(0.5);
        // After 1 s the wide zoom is at 3 + 5/3 ≈ 4.67. The later one starts there and is half way
        // to 7, at about 5.83, while the first alone would be at 5.5. So the later tween's write
        // wins while both run.
        Assert.InRange(camera.OrthographicSize, 5.7f, 5.95f);
        host.RunFor(0.51);
        host.Step();

        // The 3 s widening is still running: it pulls the camera back toward 8.
        Assert.InRange(camera.OrthographicSize, 6.3f, 6.45f);
        host.RunFor(1);
        Assert.Equal(8f, camera.OrthographicSize);
    }

    [Fact]
    public void A_replacing_zoom_ends_the_running_one_of_the_same_camera_without_its_callback()
    {
        using var host = new HeadlessHost();
        Camera camera = host.Scene.CreateObject("levelCamera").Add(new Camera { Orthographic = true, OrthographicSize = 3f });
        Camera other = host.Scene.CreateObject("storyCamera").Add(new Camera { Orthographic = true, OrthographicSize = 3f });
        bool widened = false;
        TweenHandle widen = host.Engine.Tweens.OrthographicSize(camera, 8f, 3f, () => widened = true, Ease.Linear);
        TweenHandle elsewhere = host.Engine.Tweens.OrthographicSize(other, 8f, 3f, ease: Ease.Linear);
        host.RunFor(1);
        float at = camera.OrthographicSize;
        TweenHandle zoom = host.Engine.Tweens.OrthographicSize(camera, 7f, 1f, ease: Ease.Linear, replace: true);

        Assert.False(widen.IsRunning);
        Assert.True(elsewhere.IsRunning);
        host.RunFor(0.5);
        // The zoom starts from the value the replaced tween had reached: from 4.67 half way to 7
        // is about 5.83. The old zoom would be at 5.5, outside the tolerance of 0.1.
        Assert.Equal(at + ((7f - at) * 0.5f), camera.OrthographicSize, 0.1f);
        // Brings the total past the 3 s of both widenings, so the one on the other camera ends at
        // 8 while the replaced one shows neither its value nor its callback.
        host.RunFor(2.6);

        Assert.False(zoom.IsRunning);
        Assert.Equal(7f, camera.OrthographicSize);
        Assert.Equal(8f, other.OrthographicSize);
        Assert.False(widened);
    }

    [Fact]
    public void Replace_reaches_only_the_same_property_and_counts_a_look_at_as_a_turn()
    {
        using var host = new HeadlessHost();
        SceneObject boy = host.Scene.CreateObject("boy");
        TweenHandle walk = host.Engine.Tweens.Move(boy.Transform, new Vector3(0, 0, 5), 1f);
        TweenHandle grow = host.Engine.Tweens.Scale(boy.Transform, new Vector3(2f), 1f);
        TweenHandle turn = host.Engine.Tweens.LocalRotate(boy.Transform, new Vector3(0, 90, 0), 1f);

        // LookAt and LocalRotate both drive the rotation, so replacing one ends the other.
        // Position and scale are separate properties, and their tweens on the same transform go
        // on.
        host.Engine.Tweens.LookAt(boy.Transform, new Vector3(-5, 0, 0), 1f, replace: true);

        Assert.True(walk.IsRunning);
        Assert.True(grow.IsRunning);
        Assert.False(turn.IsRunning);
    }

    [Fact]
    public void Starting_holding_and_killing_pooled_tweens_allocates_nothing()
    {
        using var host = new HeadlessHost();
        SceneObject item = host.Scene.CreateObject("item");
        Vector3 far = new(0, 3, 0);
        // Runs both ways a move can end early. Even rounds kill it at once; odd rounds leave it
        // running, since 0.05 s outlasts one step, and the next round's replace ends it. The
        // warm-up gives the pool time to fill before the measured window.
        long allocated = Allocations.SteadyBytes(
            i =>
            {
                TweenHandle move = host.Engine.Tweens.Move(item.Transform, far * (i % 3), 0.05f, replace: true);
                if (i % 2 == 0)
                {
                    move.Kill();
                }

                host.Step();
            },
            warmupFrames: 60,
            windowFrames: 120);

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, hence
    /// the factor 2: for 20 degrees the dot is about 0.985, whose arc cosine is 10 degrees. Abs
    /// treats q and -q as the one rotation they both stand for. Min guards against rounding just
    /// above 1, where Acos returns NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
