using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Core;

public class TransformTests
{
    [Fact]
    public void Reparenting_keeps_the_world_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        SceneObject bar = host.Scene.CreateObject("bar");
        bar.Transform.Position = new Vector3(10, 2, -3);
        bar.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        bar.Transform.LocalScale = new Vector3(2);
        SceneObject emoji = host.Scene.CreateObject("emoji");
        emoji.Transform.Position = new Vector3(12, 3, -3);
        emoji.Transform.LocalScale = new Vector3(0.6f);

        emoji.Transform.SetParent(bar.Transform);

        AssertClose(new Vector3(12, 3, -3), emoji.Transform.Position);
        AssertClose(new Vector3(0.6f), emoji.Transform.LossyScale);
        Assert.Same(bar.Transform, emoji.Transform.Parent);
        Assert.Equal(1, bar.Transform.ChildCount);

        bar.Transform.Position += new Vector3(0, 1, 0);
        AssertClose(new Vector3(12, 4, -3), emoji.Transform.Position);

        emoji.Transform.SetParent(null);
        AssertClose(new Vector3(12, 4, -3), emoji.Transform.Position);
        Assert.Equal(0, bar.Transform.ChildCount);
    }

    [Fact]
    public void Look_at_points_the_forward_axis_at_the_point_with_world_up()
    {
        using var host = new HeadlessHost();
        SceneObject carrier = host.Scene.CreateObject("carrier");
        carrier.Transform.Position = new Vector3(1, 0, 1);

        carrier.Transform.LookAt(new Vector3(1, 0, -4));
        AssertClose(new Vector3(0, 0, -1), carrier.Transform.Forward);
        AssertClose(Vector3.UnitY, carrier.Transform.Up);

        carrier.Transform.LookAlong(new Vector3(-1, 0, 0));
        AssertClose(new Vector3(-1, 0, 0), carrier.Transform.Forward);
    }

    [Fact]
    public void Euler_angles_turn_y_from_forward_toward_right_and_x_downward_and_read_back()
    {
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 90, 0)));
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(90, 0, 0)));

        var random = new GameRandom(9);
        for (int i = 0; i < 500; i++)
        {
            var euler = new Vector3(random.Range(-85f, 85f), random.Range(-180f, 180f), random.Range(-180f, 180f));
            Quaternion q = Rotations.FromEuler(euler);
            Quaternion back = Rotations.FromEuler(Rotations.ToEuler(q));
            Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"round trip of {euler}");
        }
    }

    [Fact]
    public void Rotate_and_translate_work_in_the_objects_own_axes()
    {
        using var host = new HeadlessHost();
        SceneObject puppet = host.Scene.CreateObject("puppet");
        puppet.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        puppet.Transform.Translate(new Vector3(0, 0, 2));
        AssertClose(new Vector3(2, 0, 0), puppet.Transform.Position);

        puppet.Transform.Rotate(new Vector3(0, 90, 0));
        AssertClose(new Vector3(0, 0, -1), puppet.Transform.Forward);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_descendant()
    {
        using var host = new HeadlessHost();
        SceneObject parent = host.Scene.CreateObject("parent");
        SceneObject child = host.Scene.CreateObject("child", parent);

        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
