/*
 * Pins down how transforms behave in a scene hierarchy: what reparenting keeps, which way axes and
 * angles turn, and when a deferred pose is written. Each test that needs a scene builds its own
 * HeadlessHost, so no scene state passes between tests. The deferral tests hang a SettlesTo pose
 * on a transform and count its Settle calls, which shows whether a read or write settled it.
 */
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

        // To stay put, the child's local values must change: under a bar turned 90 degrees and
        // scaled by 2, the world offset (2, 1, 0) becomes (0, 0.5, 1) and the scale 0.6 becomes
        // 0.3.
        emoji.Transform.SetParent(bar.Transform);

        AssertClose(new Vector3(12, 3, -3), emoji.Transform.Position);
        AssertClose(new Vector3(0.6f), emoji.Transform.LossyScale);
        Assert.Same(bar.Transform, emoji.Transform.Parent);
        Assert.Equal(1, bar.Transform.ChildCount);

        // The parent's own move is not multiplied by its scale, so one unit up takes the child
        // from y 3 to y 4.
        bar.Transform.Position += new Vector3(0, 1, 0);
        AssertClose(new Vector3(12, 4, -3), emoji.Transform.Position);

        // A null parent detaches the child, which keeps the world position it was carried to, not
        // the one it had when it was attached.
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

        // LookAlong takes a direction where LookAt takes a point. Read as a point seen from (1, 0,
        // 1), this vector would give a forward axis with a z part as well.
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
            // Pitch stays short of 90 degrees, where yaw and roll turn about the same axis and the
            // angles that make up a rotation are no longer unique.
            var euler = new Vector3(random.Range(-85f, 85f), random.Range(-180f, 180f), random.Range(-180f, 180f));
            Quaternion q = Rotations.FromEuler(euler);
            Quaternion back = Rotations.FromEuler(Rotations.ToEuler(q));
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped and a value near 1 means equal.
            Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"round trip of {euler}");
        }
    }

    [Fact]
    public void Rotate_and_translate_work_in_the_objects_own_axes()
    {
        using var host = new HeadlessHost();
        SceneObject puppet = host.Scene.CreateObject("puppet");
        puppet.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        // After a quarter turn the object's own forward axis lies along world x, so two units
        // forward end at x = 2.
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

        // Accepting this would close a loop in the hierarchy, and a world pose found by walking up
        // the parents would have no end.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    /// <summary>
    /// The first eight names are reads, handled by the switch that fills seen; the last four are
    /// writes, handled by the switch statement after it. A name that neither knows would touch
    /// nothing and fail on the settle count.
    /// </summary>
    public static TheoryData<string> DeferredPoseReaders =>
    [
        "local position", "local rotation", "local scale", "world position", "world rotation", "lossy scale",
        "matrix", "child's world position", "set local position", "set local pose", "rotate", "reparent child",
    ];

    [Theory]
    [MemberData(nameof(DeferredPoseReaders))]
    public void A_deferred_pose_is_settled_once_before_anything_reads_or_writes_it_or_what_hangs_below(string how)
    {
        using var host = new HeadlessHost();
        SceneObject item = host.Scene.CreateObject("item");
        SceneObject glow = host.Scene.CreateObject("glow", item);
        glow.Transform.LocalPosition = new Vector3(0f, -1f, 0f);

        // Read once, so that the child's world is cached from the pose before the deferral.
        _ = glow.Transform.Position;
        var pose = new SettlesTo(new Vector3(5f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), new Vector3(2f));
        item.Transform.Defer(pose);
        Assert.Same(pose, item.Transform.Deferred);
        // Deferring must not settle the pose by itself; otherwise the count of one below would
        // prove nothing about the access under test.
        Assert.Equal(0, pose.Settles);

        Transform t = item.Transform;
        Vector3 seen = how switch
        {
            "local position" => t.LocalPosition,
            "local rotation" => Vector3.Transform(Vector3.UnitZ, t.LocalRotation),
            "local scale" => t.LocalScale,
            "world position" => t.Position,
            "world rotation" => Vector3.Transform(Vector3.UnitZ, t.Rotation),
            "lossy scale" => t.LossyScale,
            "matrix" => t.LocalToWorld.Translation,
            "child's world position" => glow.Transform.Position,
            _ => Vector3.Zero,
        };
        switch (how)
        {
            case "set local position":
                t.LocalPosition = new Vector3(1f, 2f, 3f);
                break;
            case "set local pose":
                // The arguments are evaluated first, so reading LocalRotation already settles the
                // pose and the write then finds nothing deferred.
                t.SetLocalPose(new Vector3(1f, 2f, 3f), t.LocalRotation, t.LocalScale);
                break;
            case "rotate":
                t.Rotate(new Vector3(0f, 10f, 0f));
                break;
            case "reparent child":
                glow.Transform.SetParent(null);
                break;
        }

        Assert.Equal(1, pose.Settles);
        Assert.Null(t.Deferred);
        // The child hangs at (0, -1, 0) under a parent scaled by 2, and the turn about y leaves
        // that offset alone: (5, 0, 0) + (0, -2, 0) = (5, -2, 0). Writes give zero in both
        // switches, so their results are checked separately.
        Vector3 expected = how switch
        {
            "local position" or "world position" or "matrix" => new Vector3(5f, 0f, 0f),
            "local rotation" or "world rotation" => Vector3.Transform(Vector3.UnitZ, pose.Rotation),
            "local scale" or "lossy scale" => new Vector3(2f),
            "child's world position" => new Vector3(5f, -2f, 0f),
            _ => Vector3.Zero,
        };
        AssertClose(expected, seen);
        if (how == "rotate")
        {
            // Turned on from the settled rotation, not the one before it.
            AssertClose(Vector3.Transform(Vector3.UnitZ, pose.Rotation * Rotations.FromEuler(0f, 10f, 0f)), t.Forward);
        }

        if (how == "reparent child")
        {
            AssertClose(new Vector3(5f, -2f, 0f), glow.Transform.Position);
        }
    }

    [Fact]
    public void Settling_by_hand_writes_the_pose_and_ends_the_deferral_and_a_new_deferral_gets_a_new_number()
    {
        using var host = new HeadlessHost();
        Transform t = host.Scene.CreateObject("item").Transform;
        var pose = new SettlesTo(new Vector3(1f), Quaternion.Identity, Vector3.One);
        t.Defer(pose);
        int first = t.DeferSerial;
        t.Settle();
        t.Settle();
        t.Defer(pose);

        // The order of these asserts matters. The second Settle found nothing deferred, so the
        // count is still 1 here; reading LocalPosition then settles the second deferral, which
        // makes it 2.
        Assert.Equal(1, pose.Settles);
        // The number belongs to the deferral and not to the pose, since the same pose object was
        // deferred both times.
        Assert.NotEqual(first, t.DeferSerial);
        Assert.Equal(new Vector3(1f), t.LocalPosition);
        Assert.Equal(2, pose.Settles);
    }

    /// <summary>A deferred pose that writes one pose when settled, and counts how often it is.</summary>
    private sealed class SettlesTo(Vector3 position, Quaternion rotation, Vector3 scale) : IDeferredPose
    {
        public Quaternion Rotation => rotation;

        public int Settles { get; private set; }

        public void Settle(Transform transform)
        {
            Settles++;
            // The transform must drop its deferral before calling this, or the SetLocalPose below
            // would find a pose still waiting and settle it again.
            Assert.Null(transform.Deferred);
            transform.SetLocalPose(position, rotation, scale);
        }

        public bool TryReach(Transform transform, out Vector3 min, out Vector3 max, out float largestScale)
        {
            // The pose does not move, so its reach shrinks to a single point. Taking X as the
            // largest scale holds for the uniform scales these tests pass.
            min = max = position;
            largestScale = scale.X;
            return true;
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
