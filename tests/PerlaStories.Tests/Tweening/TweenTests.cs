using System.Numerics;
using PerlaStories.Platform;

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
        Assert.InRange(camera.Transform.Position.X, 7.3f, 7.7f);
        host.RunFor(0.47);
        Assert.Equal(0, calls);
        host.RunFor(0.02);

        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(10, 0, 0), camera.Transform.Position);
        host.RunFor(1);
        Assert.Equal(1, calls);
    }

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

        Assert.Equal(title, label.Text);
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
        Assert.Equal(string.Empty, label.Text);

        host.Engine.Tweens.Reveal(label, "A long line", 1f);
        host.RunFor(0.2);
        label.Text = "Set directly";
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

        Assert.Equal(30f, story.FieldOfView);
        Assert.Equal(3f, arena.OrthographicSize);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
