using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// One navigation step for a list of agents: steering toward the goals with arrival, easing apart,
/// walking, pushing overlaps apart and keeping to the walkable area, with neighbours found through
/// a uniform grid of cells about two agents across. Holds only scratch space between steps.
/// </summary>
internal sealed class NavSolver
{
    // Agents ease apart while closer than (1 + PersonalSpace) times their summed radii.
    private const float PersonalSpace = 0.25f;

    // An agent stands by an arrived neighbour within a little more than the personal space.
    private const float ContactRange = 1f + (PersonalSpace * 1.5f);

    // Strength of the easing apart, as a share of the agent's top speed.
    private const float SeparationGain = 0.5f;

    // A settled agent stays put while what moves it is under this share of its top speed.
    private const float RestingPush = 0.1f;

    // An agent this close to its goal (beyond the stopping distance) has arrived.
    private const float ArrivalTolerance = 1e-3f;
    private const int ResolveRounds = 4;

    // Overlaps under 1% of the summed radii are left alone: pushes that small would vanish in
    // the rounding of positions far from the origin and only make agents tremble on the spot.
    private const float OverlapSlack = 0.99f;
    private const float MinCellSize = 0.05f;

    private readonly NavNeighbours neighbours = new();
    private NavSlot[] slots = new NavSlot[32];
    private WalkableArea? area;
    private int count;
    private float maxRadius;

    // Positions are worked in offsets from the first agent: far from the world's origin (the
    // arena lies near x -19870) a float position is only good to a few thousandths.
    private Vector2 origin;

    /// <summary>Moves every enabled agent on an active object by one step of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(List<NavAgent> agents, WalkableArea? walkable, float deltaTime)
    {
        if (agents.Count == 0 || !(deltaTime > 0f))
        {
            return;
        }

        area = walkable;
        Gather(agents);
        if (count == 0)
        {
            area = null;
            return;
        }

        neighbours.Build(slots, count, CellSize);
        for (int i = 0; i < count; i++)
        {
            Steer(i, deltaTime);
        }

        for (int i = 0; i < count; i++)
        {
            slots[i].Position += slots[i].Velocity * deltaTime;
        }

        neighbours.Build(slots, count, CellSize);
        for (int round = 0; round < ResolveRounds; round++)
        {
            for (int i = 0; i < count; i++)
            {
                PushApart(i);
            }
        }

        for (int i = 0; i < count; i++)
        {
            Finish(ref slots[i], deltaTime);
        }

        Array.Clear(slots, 0, count);
        count = 0;
        area = null;
    }

    // Cells about two agents across: a neighbour in reach is in the agent's cell or the next ones.
    private float CellSize => MathF.Max(MinCellSize, 2f * maxRadius * ContactRange);

    private void Gather(List<NavAgent> agents)
    {
        if (slots.Length < agents.Count)
        {
            int size = (int)BitOperations.RoundUpToPowerOf2((uint)agents.Count);
            slots = new NavSlot[size];
            neighbours.EnsureCapacity(size);
        }

        count = 0;
        maxRadius = 0f;
        bool haveOrigin = false;
        for (int i = 0; i < agents.Count; i++)
        {
            NavAgent agent = agents[i];
            if (!agent.IsActiveAndEnabled)
            {
                continue;
            }

            Vector3 position = agent.Transform.Position;
            if (!float.IsFinite(position.X) || !float.IsFinite(position.Z))
            {
                continue;
            }

            if (!haveOrigin)
            {
                origin = new Vector2(position.X, position.Z);
                haveOrigin = true;
            }

            ref NavSlot slot = ref slots[count++];
            slot.Agent = agent;
            slot.Start = new Vector2(position.X, position.Z) - origin;
            slot.Position = slot.Start;
            slot.Velocity = agent.VelocityXZ;
            slot.Radius = agent.Radius;
            slot.WasSettled = agent.Settled;
            slot.Settled = false;
            slot.HasGoal = agent.HasDestination;
            if (slot.HasGoal)
            {
                Vector3 requested = agent.RequestedDestination;
                Vector3 goal = area?.ClosestPoint(requested, agent.Radius) ?? requested;
                slot.Goal = new Vector2(goal.X, goal.Z) - origin;
                slot.GoalDistance = Vector2.Distance(slot.Goal, slot.Start);
            }

            maxRadius = MathF.Max(maxRadius, slot.Radius);
        }
    }

    private void Steer(int index, float deltaTime)
    {
        ref NavSlot self = ref slots[index];
        NavAgent agent = self.Agent;
        float speed = agent.Speed;
        Vector2 desired = Vector2.Zero;
        ReadOnlySpan<int> nearby = neighbours.Near(slots, index, (self.Radius + maxRadius) * ContactRange);

        if (agent.IsStopped)
        {
            // Holds still: brakes, and leaves the making of room to the others.
            NavSteering.Accelerate(ref self, Vector2.Zero, speed, agent.Acceleration, deltaTime);
            return;
        }

        if (self.HasGoal)
        {
            float stop = agent.StoppingDistance;
            float distance = self.GoalDistance;
            // Alone, an agent arrives at its stopping distance; in a crowd, where others hold the
            // spot, within its own radius of it, or by standing against an arrived agent nearer to
            // the same goal. Only nearer agents count, so a settled crowd always has an arrived
            // agent at its heart and starts again when the goal moves away.
            bool near = distance <= stop + self.Radius;
            self.Settled = distance <= stop + ArrivalTolerance || (near && self.WasSettled);
            for (int k = 0; k < nearby.Length && !self.Settled; k++)
            {
                ref NavSlot other = ref slots[nearby[k]];
                float reach = (self.Radius + other.Radius) * ContactRange;
                if (Vector2.DistanceSquared(self.Position, other.Position) > reach * reach)
                {
                    continue;
                }

                self.Settled = near || (other.WasSettled && other.HasGoal && other.GoalDistance < distance - ArrivalTolerance
                    && Vector2.Distance(self.Goal, other.Goal) <= self.Radius + other.Radius
                    && NavSteering.InFront(self.Position, self.Goal, other.Position));
            }

            if (!self.Settled)
            {
                // Brakes in time to stand at the goal, and never steps past it.
                float want = speed;
                if (agent.Acceleration > 0f)
                {
                    want = MathF.Min(want, MathF.Sqrt(2f * agent.Acceleration * distance));
                }

                want = MathF.Min(want, distance / deltaTime);
                desired = (self.Goal - self.Position) * (want / distance);
            }
        }

        Vector2 push = Vector2.Zero;
        for (int k = 0; k < nearby.Length; k++)
        {
            ref NavSlot other = ref slots[nearby[k]];
            float touch = self.Radius + other.Radius;
            if (touch <= 0f)
            {
                continue;
            }

            Vector2 away = self.Position - other.Position;
            float distance = away.Length();
            float weight = Math.Clamp(1f - ((distance - touch) / (touch * PersonalSpace)), 0f, 1f);
            if (weight > 0f)
            {
                push += (distance > 1e-5f ? away / distance : NavSteering.Apart(agent.Serial, other.Agent.Serial)) * weight;
            }
        }

        desired += push * (speed * SeparationGain);
        if (self.Settled && desired.LengthSquared() < RestingPush * RestingPush * speed * speed)
        {
            // A settled agent ignores the last faint nudges instead of creeping for ever.
            desired = Vector2.Zero;
        }

        NavSteering.Accelerate(ref self, desired, speed, agent.Acceleration, deltaTime);
    }

    private void PushApart(int index)
    {
        ref NavSlot self = ref slots[index];
        ReadOnlySpan<int> nearby = neighbours.Near(slots, index, self.Radius + maxRadius);
        for (int k = 0; k < nearby.Length; k++)
        {
            int j = nearby[k];
            if (j < index)
            {
                // Each pair once per round: the earlier slot moves both.
                continue;
            }

            ref NavSlot other = ref slots[j];
            float touch = self.Radius + other.Radius;
            Vector2 away = self.Position - other.Position;
            float distanceSquared = away.LengthSquared();
            float tolerated = touch * OverlapSlack;
            if (distanceSquared >= tolerated * tolerated)
            {
                continue;
            }

            float distance = MathF.Sqrt(distanceSquared);
            Vector2 direction = distance > 1e-5f ? away / distance : NavSteering.Apart(self.Agent.Serial, other.Agent.Serial);
            Vector2 half = direction * ((touch - distance) * 0.5f);
            self.Position += half;
            other.Position -= half;
        }
    }

    private void Finish(ref NavSlot slot, float deltaTime)
    {
        NavAgent agent = slot.Agent;
        Vector2 position = slot.Position;
        if (area != null && !area.Contains(origin + position, slot.Radius))
        {
            position = area.ClosestPoint(origin + position, slot.Radius) - origin;
        }

        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            position = slot.Start;
        }

        agent.Settled = slot.Settled;
        Vector2 world = origin + position;
        Transform transform = agent.Transform;
        Vector3 before = transform.Position;
        if (world.X == before.X && world.Y == before.Z)
        {
            // Too small a move to show at this distance from the origin: the agent stands.
            agent.VelocityXZ = Vector2.Zero;
            return;
        }

        // From the unrounded step, so that the velocity reads as steady as the walk is.
        agent.VelocityXZ = (position - slot.Start) / deltaTime;
        transform.Position = new Vector3(world.X, before.Y, world.Y);
        if (agent.UpdateRotation)
        {
            NavSteering.Turn(transform, agent.VelocityXZ, agent.AngularSpeed * deltaTime * (MathF.PI / 180f));
        }
    }
}
