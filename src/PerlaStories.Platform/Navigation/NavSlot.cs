using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>One agent's working state during a navigation step, on the floor plane relative to the step's origin.</summary>
internal struct NavSlot
{
    public NavAgent Agent;
    public Vector2 Start;
    public Vector2 Position;
    public Vector2 Velocity;
    public Vector2 Goal;
    public float GoalDistance;
    public float Radius;
    public bool HasGoal;
    public bool WasSettled;
    public bool Settled;
}
