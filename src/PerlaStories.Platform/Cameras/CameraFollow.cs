using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// Smooth follow: after every frame's movement the object glides toward its target's position plus an
/// offset. Switch it off (<see cref="Behaviour.Enabled"/>) to move the camera by other means.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    /// <summary>What to follow.</summary>
    public Transform? Target { get; set; }

    /// <summary>World offset from the target.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>How fast the gap closes, per second: after 1/Smoothing seconds about 63 % of it is gone.</summary>
    public float Smoothing { get; set; } = 6f;

    /// <summary>Where the follow is heading this frame.</summary>
    public Vector3 Goal => Target.IsAlive() ? Target!.Position + Offset : Transform.Position;

    /// <summary>Puts the object on its goal at once.</summary>
    public void Snap()
    {
        if (Target.IsAlive())
        {
            Transform.Position = Goal;
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!Target.IsAlive())
        {
            return;
        }

        float t = Smoothing <= 0f ? 1f : 1f - MathF.Exp(-Smoothing * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Goal, t);
    }
}
