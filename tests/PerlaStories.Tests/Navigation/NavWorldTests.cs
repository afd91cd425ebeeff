/*
 * Walks NavAgents through a headless scene and checks their speed, clamped destinations, spacing,
 * stopping and repeatability. A test places agents with the Agent helper, sets a destination, and
 * lets simulated time pass through host.RunFor for a fixed span or host.RunUntil for a condition
 * with a time limit. It then reads Transform, Velocity and RemainingDistance back. Tests that need
 * bounds assign Scene.Navigation.Area before setting destinations; the others walk near the origin
 * without one. Distances between agents are measured on the floor plane, through Flat.
 */
using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Navigation;

public sealed class NavWorldTests : IDisposable
{
    // The arena: x -19885.9..-19859.14, z -773.02..-748.02, floor at y 336.621.
    private const float MinX = -19885.9f;
    private const float MaxX = -19859.14f;
    private const float MinZ = -773.02f;
    private const float MaxZ = -748.02f;
    private const float Floor = 336.621f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the scene and the arena
    /// start fresh and an obstacle added to the arena in one case does not reach the next.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly WalkableArea arena = new WalkableArea().AddRectangle(MinX, MinZ, MaxX, MaxZ);

    private Scene Scene => host.Scene;

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(3.5f, 8f, 0f)]
    [InlineData(2f, 4f, 0.5f)]
    [InlineData(6f, 30f, 1f)]
    public void Agent_WalksToItsDestination_NoFasterThanItsSpeed_AndStandsWithinStoppingDistance(float speed, float acceleration, float stoppingDistance)
    {
        Scene.Navigation.Area = arena;
        NavAgent agent = Agent("walker", new Vector3(MinX + 2f, Floor, MinZ + 2f));
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        agent.StoppingDistance = stoppingDistance;
        // The goal floats 5 above the floor, yet the walker must arrive and keep its y at exactly
        // Floor, so height counts neither in its path nor in its remaining distance.
        var goal = new Vector3(MinX + 20f, Floor + 5f, MinZ + 12f);
        agent.SetDestination(goal);
        float distance = Vector2.Distance(new(MinX + 2f, MinZ + 2f), new(goal.X, goal.Z));

        float fastest = 0f;
        // The condition doubles as a sampler for the top speed. Zero velocity alone would already
        // hold before the first step, so the remaining distance is tested with it. The goal is 18
        // by 10 away, about 20.6 units; at speed 3.5 and acceleration 8 the limit is 5.9 + 0.9 +
        // 1, about 7.8 s.
        host.RunUntil(
            () =>
            {
                fastest = MathF.Max(fastest, agent.Velocity.Length());
                return agent.Velocity == Vector3.Zero && agent.RemainingDistance <= stoppingDistance + 0.01f;
            },
            (distance / speed) + (2f * speed / acceleration) + 1f,
            "the walker to stand at its destination");

        // The lower bound proves that the walker really reached its cruising speed; without it a
        // crawling agent would pass. The upper bound leaves 0.1 % for rounding.
        Assert.InRange(fastest, speed * 0.98f, speed * 1.001f);
        Assert.InRange(agent.RemainingDistance, 0f, stoppingDistance + 0.01f);
        Assert.Equal(Floor, agent.Transform.Position.Y);
    }

    [Fact]
    public void Agent_SpeedsUpNoFasterThanItsAcceleration()
    {
        NavAgent agent = Agent("walker", Vector3.Zero);
        agent.Speed = 5f;
        agent.Acceleration = 2f;
        agent.SetDestination(new Vector3(100f, 0f, 0f));

        host.RunFor(1.0);

        // 1 s at 2 units/s²: about 2 units/s, having covered about 1 unit.
        Assert.InRange(agent.Velocity.X, 1.9f, 2.1f);
        // Constant acceleration gives ½ · 2 · 1² = 1 unit; the range leaves room for the error of
        // moving in discrete steps.
        Assert.InRange(agent.Transform.Position.X, 0.9f, 1.15f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(40f, 0f)]
    public void Crowd_SentToOnePoint_EndsSpreadOutInsideTheArea(float fromEdge, float sideways)
    {
        // fromEdge 0: the point in the middle; negative: beside the west wall; beyond the arena: clamped onto its east side.
        Scene.Navigation.Area = arena;
        // With fromEdge 0 x is the middle, -19872.52. With -2 it is MinX + 2, two units inside the
        // west wall, because subtracting the negative moves east. With 40 it is MaxX + 40, far
        // outside.
        var point = new Vector3(
            fromEdge == 0f ? (MinX + MaxX) / 2f : fromEdge < 0f ? MinX - fromEdge : MaxX + fromEdge,
            Floor,
            ((MinZ + MaxZ) / 2f) + sideways);
        var crowd = new List<NavAgent>();
        for (int i = 0; i < 20; i++)
        {
            // Five columns and four rows, 1.2 apart: i = 7 gives column 2, row 1. With radius 0.5
            // no two agents overlap at the start, so overlap found later comes from the walk.
            NavAgent agent = Agent("carrier" + i, new Vector3(MinX + 3f + (i % 5 * 1.2f), Floor, MinZ + 2f + (i / 5 * 1.2f)));
            agent.Speed = 3f;
            agent.Acceleration = 8f;
            agent.Radius = 0.5f;
            crowd.Add(agent);
        }

        for (int i = 0; i < crowd.Count; i++)
        {
            crowd[i].SetDestination(point);
        }

        // Agents begin with zero velocity, so without this second of walking AllStanding could be
        // true at once and the wait would end before anyone moved.
        host.RunFor(1.0);
        host.RunUntil(() => AllStanding(crowd), 30, "the crowd to come to rest");
        // Two more seconds after coming to rest show that the crowd stays put instead of jostling;
        // the last assertion reads the velocities again.
        host.RunFor(2.0);

        // They came as a 5×4 block; one holds the point and the rest stand close around it.
        Vector3 goal = Scene.Navigation.ClosestWalkablePoint(point);
        // Distances are taken to the clamped goal, since in the third case the requested point
        // lies 40 units off the arena and nobody could come near it.
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < crowd.Count; i++)
        {
            Vector3 p = crowd[i].Transform.Position;
            nearest = MathF.Min(nearest, Flat(p - goal));
            Assert.True(arena.Contains(p), $"{crowd[i].SceneObject.Name} stands outside the arena at {p}");
            Assert.True(Flat(p - goal) < 8f, $"{crowd[i].SceneObject.Name} stands {Flat(p - goal):0.00} from the point");
            for (int j = i + 1; j < crowd.Count; j++)
            {
                // Two radii of 0.5 ask for 1.0 between centres; 0.9 tolerates a slight squeeze in
                // a packed crowd.
                float apart = Flat(p - crowd[j].Transform.Position);
                Assert.True(apart >= 0.9f, $"{crowd[i].SceneObject.Name} and {crowd[j].SceneObject.Name} stand {apart:0.000} apart");
            }
        }

        Assert.True(nearest < 0.5f, $"nobody reached the point; the nearest stands {nearest:0.00} from it");
        Assert.True(AllStanding(crowd), "the crowd should stay at rest");
    }

    [Fact]
    public void StoppedAgent_KeepsItsDestination_AndWalksOnWhenResumed()
    {
        NavAgent agent = Agent("carrier", Vector3.Zero);
        agent.Speed = 2f;
        var goal = new Vector3(10f, 0f, 4f);
        agent.SetDestination(goal);
        host.RunFor(2.0);

        agent.IsStopped = true;
        // The half second lets the agent slow down before its place is sampled, because the
        // comparisons after the next two seconds are exact.
        host.RunFor(0.5);
        Vector3 held = agent.Transform.Position;
        float remaining = agent.RemainingDistance;
        host.RunFor(2.0);

        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(goal, agent.Destination);
        Assert.Equal(remaining, agent.RemainingDistance);
        // The goal is about 10.77 away and 2.5 s at speed 2 cover at most 5, so more than 5 must
        // remain; otherwise the agent might have arrived and the resume below would prove nothing.
        Assert.True(remaining > 5f, $"the carrier should have stopped on the way, {remaining:0.00} short");

        agent.IsStopped = false;
        host.RunUntil(() => agent.RemainingDistance < 0.01f, (remaining / 2f) + 2f, "the carrier to walk on to its destination");
    }

    [Theory]
    // Beyond each side of the arena, and inside a box obstacle: the nearest walkable point.
    [InlineData(-19900f, -760f, MinX, -760f)]
    [InlineData(-19850f, -740f, MaxX, MaxZ)]
    [InlineData(-19870f, -800f, -19870f, MinZ)]
    [InlineData(-19870.2f, -760f, -19871f - 0.5f, -760f)]
    [InlineData(-19867.5f, -760f, -19867f + 0.5f, -760f)]
    public void DestinationOutsideTheArea_IsClampedToTheNearestWalkablePoint(float x, float z, float expectedX, float expectedZ)
    {
        // The obstacle and the radius must be in place before SetDestination, since the expected
        // points depend on both. From x = -19870.2 the west face at -19871 is nearest, and the
        // radius pushes the goal on to -19871.5. The outer rim takes no such margin: the first
        // case expects MinX itself.
        arena.AddBoxObstacle(-19871f, -762f, -19867f, -758f);
        Scene.Navigation.Area = arena;
        NavAgent agent = Agent("walker", new Vector3(-19880f, Floor, -770f));
        agent.Radius = 0.5f;
        agent.Speed = 20f;
        agent.SetDestination(new Vector3(x, Floor, z));

        // Read before any step has run, so the destination must already be clamped when
        // SetDestination returns.
        Assert.Equal(expectedX, agent.Destination.X, 0.01f);
        Assert.Equal(expectedZ, agent.Destination.Z, 0.01f);

        host.RunUntil(() => agent.RemainingDistance < 0.05f, 15, "the walker to reach the clamped destination");
        // The walker may stand exactly one radius from the obstacle, so the clearance is eased by
        // 0.01 to keep rounding from failing it.
        Assert.True(Scene.Navigation.IsWalkable(agent.Transform.Position, agent.Radius - 0.01f), $"the walker stands off the walkable area at {agent.Transform.Position}");
    }

    [Fact]
    public void ConvexPolygonArea_KeepsAWalkerInside_WhileItsDestinationLiesBeyond()
    {
        // A triangle; the destination straight beyond its slanted side.
        Scene.Navigation.Area = new WalkableArea().AddConvexPolygon([new(0f, 0f), new(10f, 0f), new(0f, 10f)]);
        NavAgent agent = Agent("walker", new Vector3(1f, 0f, 1f));
        agent.SetDestination(new Vector3(10f, 0f, 10f));

        // The slanted side is the line x + z = 10, and the point on it nearest to (10, 10) is (5,
        // 5).
        Assert.Equal(5f, agent.Destination.X, 0.01f);
        Assert.Equal(5f, agent.Destination.Z, 0.01f);
        host.RunUntil(() => agent.RemainingDistance < 0.01f, 10, "the walker to reach the slanted side");
        Assert.True(agent.Transform.Position.X + agent.Transform.Position.Z <= 10.01f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void AgentsOnOneSpot_PartTheSameWayEveryRun_WithoutNaN(int count)
    {
        // Agents on one spot have no direction between them to part along, which is where a
        // division by zero length would give NaN. Both runs create the same agents in the same
        // order, and the positions must match exactly, not just nearly.
        List<Vector3> first = PartFromOneSpot(host, count);

        using var again = new HeadlessHost();
        List<Vector3> second = PartFromOneSpot(again, count);

        Assert.Equal(first, second);
        for (int i = 0; i < count; i++)
        {
            Assert.True(float.IsFinite(first[i].X) && float.IsFinite(first[i].Z), $"agent {i} is at {first[i]}");
            for (int j = i + 1; j < count; j++)
            {
                Assert.True(Flat(first[i] - first[j]) >= 0.9f, $"agents {i} and {j} stand {Flat(first[i] - first[j]):0.000} apart");
            }
        }
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    public void SwitchedOffAgent_StandsStill(string how)
    {
        NavAgent agent = Agent("walker", Vector3.Zero);
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        host.RunFor(0.5);
        if (how == "disabled")
        {
            agent.Enabled = false;
        }
        else
        {
            agent.SceneObject.SetActive(false);
        }

        // Sampled straight after switching off, with no step between: unlike IsStopped, where the
        // test allows half a second, the agent must halt at once and show zero velocity.
        Vector3 held = agent.Transform.Position;
        host.RunFor(1.0);

        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void UpdateRotation_TurnsTheAgentToFaceItsWalk_OnlyWhenAskedTo()
    {
        NavAgent turning = Agent("turning", Vector3.Zero);
        turning.UpdateRotation = true;
        turning.SetDestination(new Vector3(-10f, 0f, 0f));
        NavAgent steady = Agent("steady", new Vector3(0f, 0f, 5f));
        steady.SetDestination(new Vector3(-10f, 0f, 5f));

        host.RunFor(1.0);

        Assert.Equal(-1f, turning.Transform.Forward.X, 0.01f);
        Assert.Equal(Quaternion.Identity, steady.Transform.Rotation);
    }

    /// <summary>
    /// Odd-numbered agents are sent to the spot they already stand on and even ones get no
    /// destination, so both kinds must be pushed apart. Radius 0.5 is what the caller's 0.9 spacing
    /// check relies on.
    /// </summary>
    private static List<Vector3> PartFromOneSpot(HeadlessHost on, int count)
    {
        var agents = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            SceneObject created = on.Scene.CreateObject("agent" + i);
            created.Transform.Position = new Vector3(3f, 0f, 3f);
            NavAgent agent = created.Add(new NavAgent { Radius = 0.5f });
            if (i % 2 == 1)
            {
                agent.SetDestination(new Vector3(3f, 0f, 3f));
            }

            agents.Add(agent);
        }

        on.RunFor(3.0);
        var positions = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            positions.Add(agents[i].Transform.Position);
        }

        return positions;
    }

    /// <summary>
    /// Speeds up to 0.01 count as standing, so tiny corrections do not keep a wait going. An empty
    /// list counts as standing.
    /// </summary>
    private static bool AllStanding(List<NavAgent> crowd)
    {
        for (int i = 0; i < crowd.Count; i++)
        {
            if (crowd[i].Velocity.Length() > 0.01f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Drops y, so that height does not add to distances compared with radii on the floor.
    /// </summary>
    private static float Flat(Vector3 offset) => new Vector2(offset.X, offset.Z).Length();

    private NavAgent Agent(string name, Vector3 position)
    {
        SceneObject created = Scene.CreateObject(name);
        created.Transform.Position = position;
        return created.Add(new NavAgent());
    }
}
