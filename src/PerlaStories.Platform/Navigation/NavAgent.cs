using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// A walker on the floor plane: each fixed step its scene's <see cref="NavWorld"/> steers it toward
/// its destination at up to <see cref="Speed"/>, changing velocity at most by
/// <see cref="Acceleration"/>, braking to stand within <see cref="StoppingDistance"/>, keeping
/// <see cref="Radius"/> apart from other agents and inside the walkable area. It moves only in x and z;
/// its height is its own. Disabled, or on an inactive object, it stands still.
/// </summary>
public sealed class NavAgent : Behaviour, IListMember
{
    private float speed = 3.5f;
    private float acceleration = 8f;
    private float stoppingDistance;
    private float radius = 0.5f;
    private float angularSpeed = 360f;
    private Vector3 destination;

    /// <summary>Top walking speed in units per second.</summary>
    public float Speed
    {
        get => speed;
        set => speed = NonNegative(value);
    }

    /// <summary>Most change of velocity per second, in units per second squared; 0 changes it at once.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = NonNegative(value);
    }

    /// <summary>Distance from the destination at which the agent counts as arrived and stands.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = NonNegative(value);
    }

    /// <summary>Radius of the agent's footprint: other agents and obstacles keep this far from its centre.</summary>
    public float Radius
    {
        get => radius;
        set => radius = NonNegative(value);
    }

    /// <summary>
    /// Whether the agent holds still, braking at <see cref="Acceleration"/>; it keeps its destination
    /// and walks on toward it when set back to false.
    /// </summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent turns to face the way it walks (off by default: its owner turns it).</summary>
    public bool UpdateRotation { get; set; }

    /// <summary>Turning speed in degrees per second when <see cref="UpdateRotation"/> is on.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = NonNegative(value);
    }

    /// <summary>Whether a destination is set.</summary>
    public bool HasDestination { get; private set; }

    /// <summary>
    /// The point the agent walks to, moved to the nearest walkable point of the scene's area; the
    /// agent's own position while none is set. Setting it is <see cref="SetDestination"/>.
    /// </summary>
    public Vector3 Destination
    {
        get => HasDestination ? Scene.Navigation.ClosestWalkablePoint(destination, radius) : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Velocity of the last step on the floor plane (y is 0).</summary>
    public Vector3 Velocity => new(VelocityXZ.X, 0f, VelocityXZ.Y);

    /// <summary>Distance on the floor plane to the destination; 0 while none is set.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasDestination)
            {
                return 0f;
            }

            Vector3 goal = Destination;
            Vector3 position = Transform.Position;
            return new Vector2(goal.X - position.X, goal.Z - position.Z).Length();
        }
    }

    internal Vector2 VelocityXZ { get; set; }

    internal Vector3 RequestedDestination => destination;

    /// <summary>The agent counted as arrived in the last step (itself, or by standing against arrived agents).</summary>
    internal bool Settled { get; set; }

    /// <summary>Fixed number given when the agent first joins its world; orders agents that share one spot.</summary>
    internal int Serial { get; set; }

    internal int ListIndex { get; set; } = -1;

    /// <inheritdoc />
    int IListMember.ListIndex
    {
        get => ListIndex;
        set => ListIndex = value;
    }

    /// <summary>Sets the point to walk to; a point outside the walkable area counts as its nearest walkable point.</summary>
    public void SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            return;
        }

        destination = target;
        HasDestination = true;
    }

    /// <summary>Forgets the destination: the agent brakes and stands.</summary>
    public void ResetDestination()
    {
        HasDestination = false;
        Settled = false;
    }

    /// <summary>Puts the agent at <paramref name="position"/> (its nearest walkable point) at once, standing still; the destination is kept.</summary>
    public void Warp(Vector3 position)
    {
        Vector3 placed = Scene.Navigation.ClosestWalkablePoint(position, radius);
        if (!float.IsFinite(placed.X) || !float.IsFinite(placed.Y) || !float.IsFinite(placed.Z))
        {
            return;
        }

        Transform.Position = placed;
        VelocityXZ = Vector2.Zero;
        Settled = false;
    }

    /// <inheritdoc />
    protected override void OnEnable() => Scene.Navigation.Add(this);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Scene.Navigation.Remove(this);
        VelocityXZ = Vector2.Zero;
        Settled = false;
    }

    private static float NonNegative(float value) => float.IsFinite(value) && value > 0f ? value : 0f;
}
