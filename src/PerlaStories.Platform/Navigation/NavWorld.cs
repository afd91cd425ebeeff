using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// The navigation agents of one scene and the walkable area they stay in. Each fixed step, after the
/// behaviours' fixed steps, every agent that is enabled on an active object steers straight toward
/// its destination (braking so as to stand within its stopping distance), eases away from agents
/// closer than a little more than their two radii, and walks; then overlaps between agents are
/// pushed apart and every agent is put back inside the area. An agent that stands against an
/// arrived agent nearer to the same destination counts as arrived too, so a crowd sent to one point
/// settles around it instead of pushing forever. Agents on one exact spot part in a direction
/// fixed by the order in which they first joined.
/// </summary>
public sealed class NavWorld
{
    private readonly MemberList<NavAgent> agents = new();
    private readonly NavSolver solver = new();
    private int nextSerial = 1;

    internal NavWorld()
    {
    }

    /// <summary>Where agents may walk; null (the default) for an unbounded floor.</summary>
    public WalkableArea? Area { get; set; }

    /// <summary>Number of agents enabled on active objects.</summary>
    public int AgentCount => agents.Count;

    /// <summary>The walkable point nearest to <paramref name="point"/> for an agent of radius <paramref name="clearance"/>; the height is kept.</summary>
    public Vector3 ClosestWalkablePoint(Vector3 point, float clearance = 0f) => Area?.ClosestPoint(point, clearance) ?? point;

    /// <summary>Whether an agent of radius <paramref name="clearance"/> may stand at <paramref name="point"/>.</summary>
    public bool IsWalkable(Vector3 point, float clearance = 0f) => Area?.Contains(point, clearance) ?? true;

    internal void Add(NavAgent agent)
    {
        if (agent.Serial == 0)
        {
            agent.Serial = nextSerial++;
        }

        agents.Add(agent);
    }

    internal void Remove(NavAgent agent) => agents.Remove(agent);

    internal void Clear() => agents.Clear();

    /// <summary>Moves every agent by one step of <paramref name="deltaTime"/> seconds.</summary>
    internal void Step(float deltaTime) => solver.Step(agents.Items, Area, deltaTime);
}
