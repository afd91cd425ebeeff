/*
 * Checks the capsule figure that CharacterBody builds from the renderer's rig, and the distance
 * and ray helpers in BodyGeometry. The first test rebuilds one body in two poses; the second uses
 * plain coordinates with answers that can be worked out by hand.
 */
using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.visuals;

namespace PerlaStories.Tests.Desktop.Inspection;

public class CharacterBodyTests
{
    [Fact]
    public void TheBody_IsBuiltFromTheDrawnParts_WhereThePoseHasThem()
    {
        var visual = new CharacterVisual { Build = 1.15f };
        var body = new CharacterBody();
        Matrix4x4 root = Matrix4x4.CreateTranslation(2f, 0f, 3f);

        body.Build(visual, PoseSolver.Idle(0f, 0), root);
        float handsIdle = Hands(body).Max(v => v.A.Y);
        // Copied before the second Build, which overwrites HeadCentre with the happy pose's head.
        Vector3 headIdle = body.HeadCentre;
        body.Build(visual, PoseSolver.Happy(0.4f), root);
        float handsUp = Hands(body).Max(v => v.A.Y);

        // The head height scales with Build: 1.56 × 1.15 = 1.794, moved by the root to x 2 and z
        // 3.
        Assert.True(Vector3.Distance(new Vector3(2f, 1.56f * 1.15f, 3f), headIdle) < 0.01f, $"head at {headIdle}");
        Assert.Equal(0.24f * 1.15f, body.HeadRadius, 3);
        Assert.Equal(2, Hands(body).Count());
        Assert.Equal(2, body.Volumes.Count(v => v.Part == BodyPart.Leg));
        Assert.True(handsIdle < 1.2f, $"hands hang at the sides ({handsIdle})");
        Assert.True(handsUp > body.HeadCentre.Y, $"a happy burst raises the hands above the head ({handsUp})");
    }

    [Fact]
    public void SegmentsApart_MeasureTheirGap_AndRaysHitOnlyWhatTheyPassThrough()
    {
        float gap = BodyGeometry.SegmentDistance(new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 0.5f, -1f), new Vector3(1f, 0.5f, 1f));

        Assert.Equal(1f, gap, 4);
        Assert.True(BodyGeometry.RayHits(new Vector3(0f, 0.5f, -5f), Vector3.UnitZ, new Vector3(0.1f, 0f, 0f), new Vector3(0.1f, 1f, 0f), 0.2f, out float along));
        // The distance runs to the ray's closest approach to the axis, at z = 0; the capsule's
        // surface would be met earlier, near 4.83.
        Assert.Equal(5f, along, 2);
        // The ray passes 0.5 from the axis, outside the 0.2 radius.
        Assert.False(BodyGeometry.RayHits(new Vector3(0f, 0.5f, -5f), Vector3.UnitZ, new Vector3(0.5f, 0f, 0f), new Vector3(0.5f, 1f, 0f), 0.2f, out _));
        Assert.False(BodyGeometry.RayHits(new Vector3(0f, 0.5f, 5f), Vector3.UnitZ, new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), 0.2f, out _), "behind the ray's start");
    }

    private static IEnumerable<BodyVolume> Hands(CharacterBody body) => body.Volumes.Where(v => v.Part == BodyPart.Hand);
}
